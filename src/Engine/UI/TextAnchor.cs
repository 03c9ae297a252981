namespace Vessoria.Engine.UI;

/// <summary>Where a text sits in its rectangle: row (upper, middle, lower), then column (left, centre, right).</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>What a line longer than its rectangle's width does.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }
