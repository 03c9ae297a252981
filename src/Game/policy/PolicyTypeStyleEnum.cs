namespace PolicyPopup;

/// <summary>The consent window's look.</summary>
public enum PolicyTypeStyleEnum { Dark = 0, Light = 1 }
