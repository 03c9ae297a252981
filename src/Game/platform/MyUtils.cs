using Vessoria.Engine;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Services;



namespace Vessoria.Gameplay;

/// <summary>Small helpers: random choice, audio-source look-ups, colour blends, stored booleans.</summary>
public static class MyUtils
{
    /// <summary>A uniformly random element, or the type's empty value for an empty collection.</summary>
    public static T? RandomElement<T>(IReadOnlyList<T>? list)
    {
        if (list == null || list.Count <= 0) return default;
        return list[GameRuntime.Current.Random.Next(list.Count)];
    }

    /// <summary>The first source whose clip is named exactly <paramref name="name"/>, or null.</summary>
    public static AudioSource? GetElementAtName(IReadOnlyList<AudioSource>? list, string name)
    {
        if (list == null) return null;
        for (var i = 0; i < list.Count; i++)
        {
            var clip = list[i].clip;
            if (clip != null && string.Equals(clip.name, name, StringComparison.Ordinal)) return list[i];
        }
        return null;
    }

    /// <summary>The first source without a clip, or null.</summary>
    public static AudioSource? GetEmptySrc(IReadOnlyList<AudioSource>? list)
    {
        if (list == null) return null;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].clip == null) return list[i];
        }
        return null;
    }

    /// <summary>The first source that is not playing, or null.</summary>
    public static AudioSource? GetNotPlaying(IReadOnlyList<AudioSource>? list)
    {
        if (list == null) return null;
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].isPlaying) return list[i];
        }
        return null;
    }

    static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>One blend step toward grey: <paramref name="time"/> is the share of the current colour that remains.</summary>
    public static void ToGray(Image img, float time) => ToColor(img, Gray, time);

    public static void ToWhite(Image img, float time) => ToColor(img, Color.white, time);

    public static void ToColor(Image img, Color color, float time)
    {
        var f = Mathf.Clamp01(time);
        var c = img.color;
        img.color = new Color(
            color.r + (c.r - color.r) * f,
            color.g + (c.g - color.g) * f,
            color.b + (c.b - color.b) * f,
            color.a + (c.a - color.a) * f);
    }

    public static void SaveBool(string name, bool value) => GameRuntime.Current.Prefs.SetInt(name, value ? 1 : 0);

    /// <summary>True only for a stored 1; an absent key is stored as 0 and reads false.</summary>
    public static bool LoadBool(string name)
    {
        var store = GameRuntime.Current.Prefs;
        if (store.HasKey(name)) return store.GetInt(name, 0) == 1;
        store.SetInt(name, 0);
        return false;
    }
}
