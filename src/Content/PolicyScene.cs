using System.Numerics;
using Norvo;
using PolicyPopup;
using Vessoria.Engine;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;

namespace Vessoria.Content;

/// <summary>
/// The consent scene, first in the build order: the privacy-policy window over the menu backdrop, a tall
/// layout and a wide one, each in a dark and a light look; moves on to "Start" once consent is given.
/// </summary>
public static class PolicyScene
{
    public const string Name = "Policy";
    /// <summary>Seconds the window takes to fade in.</summary>
    const float FadeSeconds = 0.5f;
    const float HeaderSize = 64, BodySize = 44, OkSize = 56, HintSize = 32;

    static readonly Color LinkBlue = Color.FromBytes(0x00, 0x99, 0xff);

    public static void Build(Scene scene, GameRuntime runtime)
    {
        var res = runtime.Resources;
        var bold = res.LoadFont("Fonts/DejaVuSans-Bold.ttf");

        MenuView.Build(res, "Sprites/Ui/menu_background.png", 192f);

        var texts = new GameObject("Localization").AddComponent<NorvoLocalizationManager>();

        var canvas = UiKit.Canvas("Canvas");
        var transition = UiKit.Child(canvas, "Transition", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        transition.GetComponent<RectTransform>()!.SetStretch();
        var group = transition.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var veil = UiKit.Child(transition, "Veil", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        veil.GetComponent<RectTransform>()!.SetStretch();
        // The veil takes every click that misses the window.
        veil.AddComponent<Image>().color = new Color(0, 0, 0, 0.45f);

        var portrait = Window(res, transition, "WindowPortrait", new Vector2(940, 1180), bold, 170, 130, 56, texts);
        var landscape = Window(res, transition, "WindowLandscape", new Vector2(1500, 900), bold, 110, 120, 50, texts);

        var view = canvas.AddComponent<PolicyView>();
        view.windowPortrait = portrait;
        view.windowLandscape = landscape;
        view.transitionCanvas = group;
        view.transitionsDuration = FadeSeconds;

        var manager = new GameObject("PolicyManager").AddComponent<PolicyManager>();
        manager.textSource = texts;
        manager.view = view;
        manager.urlLink = StartScene.PolicyUrl;
        manager.typeStyle = PolicyTypeStyleEnum.Light;
        manager.styles.Add(new PolicyViewStyle
        {
            typeStyle = PolicyTypeStyleEnum.Dark,
            windowImageSprite = res.LoadSprite("Sprites/Ui/panel.png"),
            windowImageColor = new Color(0.17f, 0.15f, 0.19f),
            headerTextColor = new Color(1f, 0.93f, 0.82f),
            mainTextColor = new Color(0.86f, 0.84f, 0.88f),
            hypertextColor = LinkBlue,
            okButtonSprite = res.LoadSprite("Sprites/Ui/button_round.png"),
            okTextColor = Color.white,
        });
        manager.styles.Add(new PolicyViewStyle
        {
            typeStyle = PolicyTypeStyleEnum.Light,
            windowImageSprite = res.LoadSprite("Sprites/Ui/popup_panel.png"),
            windowImageColor = Color.white,
            headerTextColor = new Color(0.25f, 0.17f, 0.1f),
            mainTextColor = new Color(0.3f, 0.23f, 0.17f),
            hypertextColor = LinkBlue,
            okButtonSprite = res.LoadSprite("Sprites/Ui/button_round.png"),
            okTextColor = Color.white,
        });
    }

    // The card picture's gold line, as shares of the card it is stretched over: 23 of its 256 pixels in
    // from either side, 21 from the top and 25 from the bottom.
    const float FrameSide = 23f / 256f, FrameTop = 21f / 256f, FrameBottom = 25f / 256f;
    /// <summary>The room kept between the gold line and every text, reference pixels.</summary>
    public const float FramePadding = 36;
    const float HeaderGap = 24, OkGap = 30, HintGap = 14, OkWidth = 420;

    /// <summary>
    /// One layout of the window, hidden until the view shows it: the header at the top and the escape hint
    /// at the bottom of the room inside the gold line, OK above the hint, and the body in what is left
    /// between; the texts shrink rather than leave their rows.
    /// </summary>
    static PolicyWindow Window(ResourceStore res, GameObject parent, string name, Vector2 size, Font bold, float headerHeight, float okHeight, float hintHeight, NorvoTextSource texts)
    {
        var card = UiKit.Child(parent, name, new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        var window = card.AddComponent<PolicyWindow>();
        window.windowImage = card.AddComponent<Image>();

        var side = size.X * FrameSide + FramePadding;
        var top = size.Y * FrameTop + FramePadding;
        var bottom = size.Y * FrameBottom + FramePadding;
        var width = size.X - 2 * side;
        var okBottom = bottom + hintHeight + HintGap;
        var bodyTop = top + headerHeight + HeaderGap;
        var bodyHeight = size.Y - bodyTop - (okBottom + okHeight + OkGap);

        window.headerText = Rich(card, "Header", bold, HeaderSize, new Vector2(0.5f, 1f), new Vector2(width, headerHeight), new Vector2(0, -top), TextAnchor.MiddleCenter);
        Localise(window.headerText, texts, TextKeys.PolicyHeader);

        window.mainText = Rich(card, "Body", null, BodySize, new Vector2(0.5f, 1f), new Vector2(width, bodyHeight), new Vector2(0, -bodyTop), TextAnchor.MiddleCenter);
        // The body takes clicks so its link can be opened.
        window.mainText.raycastTarget = true;
        window.mainText.gameObject.AddComponent<LinkOpener>();

        var ok = UiKit.Child(card, "OkButton", new Vector2(0.5f, 0f), new Vector2(OkWidth, okHeight), new Vector2(0, okBottom));
        var face = ok.AddComponent<Image>();
        face.color = UiKit.Accent;
        window.okButton = ok.AddComponent<Button>();
        window.okButton.targetGraphic = face;
        window.okButton.defaultFocus = true;
        window.okText = Rich(ok, "Caption", bold, OkSize, new Vector2(0.5f, 0.5f), new Vector2(OkWidth, okHeight), Vector2.Zero, TextAnchor.MiddleCenter);
        Localise(window.okText, texts, TextKeys.PolicyOk);

        var hint = UiKit.Label(card, "EscapeHint", "", null, HintSize, new Vector2(0.5f, 0f), new Vector2(width, hintHeight), new Vector2(0, bottom));
        hint.color = new Color(0.5f, 0.47f, 0.45f);
        Localise(hint, texts, TextKeys.PolicyEscapeHint);

        card.SetActive(false);
        return window;
    }

    static RichText Rich(GameObject parent, string name, Font? font, float fontSize, Vector2 anchor, Vector2 size, Vector2 position, TextAnchor alignment)
    {
        var label = UiKit.Child(parent, name, anchor, size, position).AddComponent<RichText>();
        label.font = font;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.shrinkToFit = true;
        return label;
    }

    static void Localise(Graphic label, NorvoTextSource texts, string key)
    {
        var localise = label.gameObject.AddComponent<NorvoLocalizeMe>();
        localise.textSource = texts;
        localise.code = key;
    }
}
