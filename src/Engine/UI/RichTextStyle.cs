using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI;

/// <summary>How a stretch of a rich text is drawn: its colour tag (null: the label's colour) and the link it belongs to.</summary>
public readonly record struct RichTextStyle(Color? Color, string? Link);
