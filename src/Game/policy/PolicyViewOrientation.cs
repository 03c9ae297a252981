namespace PolicyPopup;

/// <summary>Which of the two consent windows is shown.</summary>
public enum PolicyViewOrientation { Landscape = 0, Portrait = 1 }
