namespace Vessoria.Engine.Rendering;

/// <summary>A colour of four 8-bit channels; as a <see cref="Color"/> each channel is divided by 255.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
}
