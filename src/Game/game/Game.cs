using System.Collections;
using System.Globalization;
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;

namespace Vessoria.Gameplay;

/// <summary>Which fruit and ice may drop into one drink.</summary>
[Serializable]
public sealed class DrinkFruits : ITemplateValue
{
    public List<GameObject> fruits = new();
}

/// <summary>
/// The game scene's controller: fits the main camera to the background's width and, one frame later,
/// creates the chosen drink from its template.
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

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        UPDbackAndCam();
        StartCoroutine(Wt());
        SetUpDrops();
    }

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
