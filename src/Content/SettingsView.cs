using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;

namespace Vessoria.Content;

/// <summary>
/// The settings dialog's card, in the canvas's reference pixels: a veil over the whole window that takes every
/// press beneath it, and a card above the banner with a row per setting (its name on the left, its buttons on
/// the right) and a block per permission (its state, then allow, deny and ask again). Every entry is an
/// ordinary button. The captions are the dialog's to fill, in the interface language.
/// </summary>
internal static class SettingsView
{
    static readonly Vector2 CardSize = new(960, 1360);
    const float Pad = 50, TitleHeight = 120, RowHeight = 116, RowGap = 16, LabelWidth = 380, FontSize = 46;
    static readonly Color Ink = new(0.22f, 0.15f, 0.1f);
    static readonly Color CardColour = new(0.99f, 0.96f, 0.91f);
    static readonly Color Button = new(0.35f, 0.27f, 0.22f, 0.85f);

    public static SettingsDialog Build(GameObject canvas, Font? bold)
    {
        var holder = UiKit.Child(canvas, "Settings", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        holder.GetComponent<RectTransform>()!.SetStretch();
        var settings = holder.AddComponent<SettingsDialog>();

        var root = UiKit.Child(holder, "Dialog", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        root.GetComponent<RectTransform>()!.SetStretch();
        settings.dialog = root;
        var veil = UiKit.Child(root, "Veil", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        veil.GetComponent<RectTransform>()!.SetStretch();
        veil.AddComponent<Image>().color = new Color(0, 0, 0, 0.6f);

        // Over the column, clear of the banner's strip at the bottom.
        var columnFrame = UiKit.Column(root);
        var card = UiKit.Child(columnFrame, "Card", new Vector2(0.5f, 0.5f), CardSize, new Vector2(0, UiKit.BannerRoom / 2));
        var face = card.AddComponent<Image>();
        face.color = CardColour;
        face.cornerRadius = 48;

        settings.title = Label(card, "Title", bold, 64, new Vector2(0.5f, 1f), new Vector2(CardSize.X - 2 * (Pad + 130), TitleHeight), new Vector2(0, -Pad), TextAnchor.MiddleCenter);
        var (close, closeCaption) = Pill(card, "CloseButton", bold, 60, new Vector2(1f, 1f), new Vector2(TitleHeight, TitleHeight), new Vector2(-Pad + 10, -Pad));
        closeCaption.text = "✕";
        close.onClick.AddPersistentListener(settings.Close);
        // The keys and the pad stay inside the open dialog, starting on its close button.
        root.AddComponent<FocusScope>().defaultButton = close;

        var y = -(Pad + TitleHeight + 24);
        var valueWidth = CardSize.X - 2 * Pad - LabelWidth - 20;
        settings.musicLabel = RowLabel(card, "MusicLabel", y);
        settings.musicValue = Toggle(card, "MusicSwitch", bold, valueWidth, y, settings.ToggleMusic);
        y -= RowHeight + RowGap;
        settings.soundsLabel = RowLabel(card, "SoundsLabel", y);
        settings.soundsValue = Toggle(card, "SoundsSwitch", bold, valueWidth, y, settings.ToggleSounds);
        y -= RowHeight + RowGap;
        settings.languageLabel = RowLabel(card, "LanguageLabel", y);
        settings.languageValue = Toggle(card, "LanguageSwitch", bold, valueWidth, y, settings.NextLanguage);
        y -= RowHeight + RowGap;
        settings.textSizeLabel = RowLabel(card, "TextSizeLabel", y);
        const float sizeGap = 16;
        var sizes = GameSettings.TextSizes;
        var each = (valueWidth - sizeGap * (sizes.Count - 1)) / sizes.Count;
        for (var i = 0; i < sizes.Count; i++)
        {
            var index = i;
            var x = -Pad - (sizes.Count - 1 - i) * (each + sizeGap);
            var (button, caption) = Pill(card, "TextSize" + sizes[i], bold, 40, new Vector2(1f, 1f), new Vector2(each, RowHeight), new Vector2(x, y));
            // A no-break space keeps the number and its sign on one line.
            caption.text = sizes[i].ToString(System.Globalization.CultureInfo.InvariantCulture) + "\u00A0%";
            caption.horizontalOverflow = HorizontalWrapMode.Overflow;
            button.onClick.AddPersistentListener(() => settings.ChooseTextSize(index));
            settings.textSizeFaces.Add(button.GetComponent<Image>()!);
        }
        y -= RowHeight + RowGap;
        settings.fullscreenLabel = RowLabel(card, "FullscreenLabel", y);
        settings.fullscreenValue = Toggle(card, "FullscreenSwitch", bold, valueWidth, y, settings.ToggleFullscreen);
        y -= RowHeight + RowGap + 24;

        PermissionBlock(card, "Camera", bold, settings.camera, ref y, settings.AllowCamera, settings.DenyCamera, settings.ForgetCamera);
        y -= 24;
        PermissionBlock(card, "Pictures", bold, settings.pictures, ref y, settings.AllowPictures, settings.DenyPictures, settings.ForgetPictures);

        root.SetActive(false);
        return settings;
    }

    /// <summary>
    /// A button drawn as a rounded pill, whatever its width, its caption kept clear of the rounded ends.
    /// </summary>
    static (Engine.UI.Button Button, Text Caption) Pill(GameObject parent, string name, Font? font, float fontSize, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var holder = UiKit.Child(parent, name, anchor, size, position);
        var face = holder.AddComponent<Image>();
        face.color = Button;
        face.cornerRadius = MathF.Min(size.X, size.Y) / 2;
        var button = holder.AddComponent<Engine.UI.Button>();
        button.targetGraphic = face;
        var inset = MathF.Min(size.Y * 0.3f, size.X * 0.12f);
        var caption = UiKit.Label(holder, "Caption", "", font, fontSize, new Vector2(0.5f, 0.5f), new Vector2(MathF.Max(size.X - 2 * inset, size.X * 0.5f), size.Y * 0.8f), Vector2.Zero);
        caption.raycastTarget = false;
        return (button, caption);
    }

    static Text Label(GameObject parent, string name, Font? font, float size, Vector2 anchor, Vector2 box, Vector2 position, TextAnchor alignment)
    {
        var label = UiKit.Label(parent, name, "", font, size, anchor, box, position, alignment);
        label.color = Ink;
        label.raycastTarget = false;
        return label;
    }

    static Text RowLabel(GameObject card, string name, float y)
        => Label(card, name, null, FontSize, new Vector2(0f, 1f), new Vector2(LabelWidth, RowHeight), new Vector2(Pad, y), TextAnchor.MiddleLeft);

    /// <summary>A button on the right of a row whose caption tells the setting's value; a press changes it.</summary>
    static Text Toggle(GameObject card, string name, Font? bold, float width, float y, Action onPress)
    {
        var (button, caption) = Pill(card, name, bold, FontSize, new Vector2(1f, 1f), new Vector2(width, RowHeight), new Vector2(-Pad, y));
        button.onClick.AddPersistentListener(onPress);
        return caption;
    }

    static void PermissionBlock(GameObject card, string name, Font? bold, SettingsDialog.PermissionRow row, ref float y, Action allow, Action deny, Action forget)
    {
        const float stateHeight = 70, gap = 20;
        row.label = Label(card, name + "State", null, FontSize, new Vector2(0f, 1f), new Vector2(CardSize.X - 2 * Pad, stateHeight), new Vector2(Pad, y), TextAnchor.MiddleLeft);
        y -= stateHeight + 8;
        var width = (CardSize.X - 2 * Pad - 2 * gap) / 3;
        row.allowCaption = Action(card, name + "Allow", bold, width, Pad, y, allow);
        row.denyCaption = Action(card, name + "Deny", bold, width, Pad + width + gap, y, deny);
        row.forgetCaption = Action(card, name + "Forget", bold, width, Pad + 2 * (width + gap), y, forget);
        y -= RowHeight;
    }

    static Text Action(GameObject card, string name, Font? bold, float width, float x, float y, Action onPress)
    {
        var (button, caption) = Pill(card, name, bold, 40, new Vector2(0f, 1f), new Vector2(width, RowHeight), new Vector2(x, y));
        button.onClick.AddPersistentListener(onPress);
        return caption;
    }
}
