namespace Vessoria.Engine.Devices;

/// <summary>
/// The buttons of a gamepad, named by their place on a common pad: the four face buttons (A below, B right,
/// X left, Y above), Start and Back in the middle, the D-pad, and the two shoulder buttons.
/// </summary>
public enum PadButton
{
    A, B, X, Y, Start, Back, Up, Down, Left, Right, LB, RB,
}

/// <summary>Pad button names as scripts write them: a, b, x, y, start, back, up, down, left, right, lb, rb.</summary>
public static class PadButtonNames
{
    public const int Count = (int)PadButton.RB + 1;

    public static bool TryParse(string text, out PadButton button)
    {
        if (Enum.TryParse(text, ignoreCase: true, out button) && Enum.IsDefined(button) && !char.IsAsciiDigit(text[0]) && text[0] != '-') return true;
        button = PadButton.A;
        return false;
    }
}
