namespace Vessoria.Engine.Devices;

/// <summary>
/// Something that covers the game and takes its input while it is up (an advert card, a dialog). While
/// <see cref="HoldsInput"/> is true the game and the UI beneath read no keys or buttons.
/// </summary>
public interface IModal
{
    bool HoldsInput { get; }
}
