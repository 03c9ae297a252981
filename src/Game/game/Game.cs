using System.Collections;
using System.Globalization;
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Services.Ads;

namespace Vessoria.Gameplay;

/// <summary>Which fruit and ice may drop into one drink.</summary>
[Serializable]
public sealed class DrinkFruits : ITemplateValue
{
    public List<GameObject> fruits = new();
}

/// <summary>
/// The game scene's controller: fits the layout view to the background's width, frames the glass in the window
/// clear of the HUD's controls every frame and, one frame later, creates the chosen drink from its template.
/// </summary>
public sealed partial class Game : Component
{
    const string TemplatePrefix = "Blueprints/Items/Drink_";
    static readonly Vector3 DrinkPosition = new(0, 0, 200);

    public static Game? Instance;
    public List<DrinkFruits> drinkFruits = new();
    public SpriteRenderer? bgRenderer;
    /// <summary>The chosen drink's number; set by the selection screen, kept across scene loads.</summary>
    public static int itemIndex;
    public Drink? drink;
    /// <summary>The HUD's controls along the window's bottom (the tabs, the snapshot button): the glass stands above them.</summary>
    public List<RectTransform> bottomControls = new();
    /// <summary>The HUD's controls along the window's top (back, camera, coins): a full glass stays under them.</summary>
    public List<RectTransform> topControls = new();

    /// <summary>Whether the layout view the glass is made from has been taken (at <see cref="Start"/>).</summary>
    public bool HasLayout { get; private set; }
    /// <summary>The layout view's half height, world units.</summary>
    public float LayoutSize { get; private set; }
    /// <summary>The layout view's centre height, world units.</summary>
    public float LayoutCentreY { get; private set; }
    /// <summary>The layout view's width ÷ height.</summary>
    public float LayoutAspect { get; private set; }
    /// <summary>The framing applied this frame.</summary>
    public GlassFraming Framing { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        UPDbackAndCam();
        TakeLayout();
        FrameGlass();
        StartCoroutine(Wt());
        SetUpDrops();
    }

    protected override void LateUpdate() => FrameGlass();

    protected override void OnDisable()
    {
        StopAllCoroutines();
        Fruits.Reset();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The resource path of a drink's template: the number with at least two digits.</summary>
    public static string TemplatePath(int index) => TemplatePrefix + index.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Narrows the main camera so its view is exactly as wide as the background, keeping the bottom edge.</summary>
    public void UPDbackAndCam()
    {
        var main = Camera.main;
        if (main != null && bgRenderer != null)
        {
            var s = main.orthographicSize;
            var viewWidth = 2 * s * main.aspect;
            var w = bgRenderer.bounds.size.X;
            if (w < viewWidth)
            {
                var size = s * w / viewWidth;
                main.orthographicSize = size;
                main.transform.Position = new Vector3(0, size - s, 0);
            }
        }
        bgRenderer?.gameObject.SetActive(false);
    }

    void TakeLayout()
    {
        var main = Camera.main;
        if (main == null) return;
        LayoutSize = main.orthographicSize;
        LayoutCentreY = main.transform.Position.Y;
        LayoutAspect = main.aspect;
        HasLayout = true;
    }

    /// <summary>
    /// Shows the glass (the drink's, or the one the layout view would make) between the HUD's bottom and top
    /// controls, the main camera and the drink's alike, so a reward drawn through either lands on the glass.
    /// The banner's strip is kept free whether or not an advert is up, so the glass never jumps when one loads.
    /// </summary>
    public void FrameGlass()
    {
        var main = Camera.main;
        if (main == null || !HasLayout) return;
        var screen = Runtime.Screen;
        var column = main.GetColumn(screen);
        var bottom = AdNetwork.BannerHeight(screen.Width, screen.Height);
        for (var i = 0; i < bottomControls.Count; i++)
        {
            var c = bottomControls[i];
            if (c == null || !c.gameObject.activeInHierarchy) continue;
            bottom = MathF.Max(bottom, screen.Height - c.GetWorldRect().y);
        }
        var top = 0f;
        for (var i = 0; i < topControls.Count; i++)
        {
            var c = topControls[i];
            if (c == null || !c.gameObject.activeInHierarchy) continue;
            var r = c.GetWorldRect();
            top = MathF.Max(top, r.y + r.height);
        }
        var glass = drink != null && drink.points.Length == 4
            ? new Drink.GlassOutline(drink.pointRightBottom.LocalPosition.X, drink.pointRightBottom.LocalPosition.Y, drink.pointRightTop.LocalPosition.Y)
            : Drink.Outline(LayoutSize, LayoutCentreY, LayoutAspect);
        Framing = GlassFraming.Fit(column, bottom, top, glass, LayoutSize);
        Framing.Apply(main);
        main.transform.Position = new Vector3(0, Framing.CentreY, main.transform.Position.Z);
        if (drink != null && drink.cam != null)
        {
            Framing.Apply(drink.cam);
            var lp = drink.cam.transform.LocalPosition;
            drink.cam.transform.LocalPosition = new Vector3(0, Framing.CentreY, lp.Z);
        }
    }

    /// <summary>Waits one frame, then creates the chosen drink.</summary>
    public IEnumerator Wt()
    {
        yield return null;
        var number = itemIndex;
        if (!Resources.HasTemplate(TemplatePath(number)))
        {
            if (!Resources.HasTemplate(TemplatePath(0)))
            {
                Log.Error("No drink numbered " + number + ", nor drink 0 to pour instead: the glass stays empty.");
                yield break;
            }
            Log.Error("No drink numbered " + number + "; pouring drink 0 instead.");
            number = 0;
            // The drops read the chosen number too: the whole scene pours drink 0 and drops drink 0's fruit.
            itemIndex = number;
        }
        var template = Resources.Load(TemplatePath(number));
        if (template == null) yield break;
        var copy = Instantiate(template, DrinkPosition, 0);
        drink = copy.GetComponent<Drink>();
    }
}
