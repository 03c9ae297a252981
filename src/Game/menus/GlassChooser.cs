using Vessoria.Engine.Core;
using Vessoria.Services;

namespace Vessoria.Gameplay;

/// <summary>
/// The glass the drink is poured into, chosen on the glass panel and remembered in the preferences store. The
/// chosen picture dresses every drink the scene pours, at once when the choice changes. A stored glass that
/// no longer exists gives way to the first (plain) one, with a line in the log.
/// </summary>
public sealed class GlassChooser : Component
{
    /// <summary>The preferences key of the chosen glass's name.</summary>
    public const string PrefKey = "glass_style";

    /// <summary>The glasses, the plain one first.</summary>
    public List<GlassStyle> styles = new();
    /// <summary>Marks beside the glasses' buttons, in the same order: the chosen glass's mark is shown.</summary>
    public List<GameObject> marks = new();

    GlassStyle? current;
    Drink? dressed;

    /// <summary>The chosen glass; null while there are no glasses.</summary>
    public GlassStyle? Current => current;

    protected override void Awake()
    {
        if (styles.Count == 0) return;
        var prefs = Runtime.Prefs;
        var stored = prefs.GetString(PrefKey, "");
        current = Find(stored);
        if (current == null) current = styles[0];
        ShowMark();
        if (current.id == stored || stored.Length == 0) return;
        Log.Warning("The stored glass '" + stored + "' no longer exists; pouring into the " + current.id + " glass.");
        prefs.SetString(PrefKey, current.id);
    }

    /// <summary>Chooses the glass named <paramref name="id"/>, stores it and redraws the glass; false when there is none by that name.</summary>
    public bool Choose(string id)
    {
        var style = Find(id);
        if (style == null)
        {
            Log.Warning("No glass named '" + id + "'.");
            return false;
        }
        SoundController.Instance?.Play("click", false);
        current = style;
        Runtime.Prefs.SetString(PrefKey, style.id);
        dressed = null;
        ShowMark();
        Dress();
        return true;
    }

    // The drink is poured a frame after the scene starts and again on every new game: dress each one once.
    protected override void Update()
    {
        var drink = Game.Instance?.drink;
        if (drink != dressed) Dress();
    }

    void Dress()
    {
        var drink = Game.Instance?.drink;
        if (drink == null || drink.IsDestroyed || current?.picture == null) return;
        if (GlassLook.Dress(drink, current.picture)) dressed = drink;
    }

    void ShowMark()
    {
        for (var i = 0; i < marks.Count; i++) marks[i].SetActive(i < styles.Count && styles[i] == current);
    }

    GlassStyle? Find(string id)
    {
        foreach (var style in styles)
        {
            if (string.Equals(style.id, id, StringComparison.Ordinal)) return style;
        }
        return null;
    }
}
