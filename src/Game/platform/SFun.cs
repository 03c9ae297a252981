using System.Collections;
using System.Globalization;
using System.Numerics;
using Vessoria.Engine;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;

namespace Vessoria.Gameplay;

/// <summary>Stateless helpers: hierarchy look-ups, texture and colour conversions, an internet probe, UI sizes, saving pictures, ground layers.</summary>
public static class SFun
{
    /// <summary>The address the internet probe requests: a setting.</summary>
    public static string internetProbeUrl = "https://www.example.com/";
    /// <summary>How long the probe waits for an answer before it reports no connection, seconds.</summary>
    public static double internetProbeTimeoutSeconds = 8;

    // One client for every probe: each request carries its own time limit.
    static readonly HttpClient http = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>The first object named exactly <paramref name="withName"/> in the subtree (itself first, inactive ones included, depth first).</summary>
    public static GameObject? getChildSceneObject(GameObject fromSceneObject, string withName)
    {
        if (string.Equals(fromSceneObject.name, withName, StringComparison.Ordinal)) return fromSceneObject;
        foreach (var child in fromSceneObject.transform.Children)
        {
            var found = getChildSceneObject(child.gameObject, withName);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The ancestor <paramref name="count"/> + 1 levels up (0 gives the parent); null when the hierarchy is not that deep.</summary>
    public static GameObject? getParentSceneObject(GameObject fromSceneObject, int count)
    {
        var t = fromSceneObject.transform.parent;
        for (var i = 0; i < count && t != null; i++) t = t.parent;
        return t?.gameObject;
    }

    /// <summary>
    /// The sprite's pixels as a texture: the sprite's own (shared) when it is as wide as its texture,
    /// otherwise a new texture holding the sprite's block of pixels. Null when the pixels cannot be read.
    /// </summary>
    public static Texture2D? textureFromSprite(Sprite sprite)
    {
        if (sprite.rect.width == sprite.texture.width) return sprite.texture;
        var source = sprite.texture.ReadPixels();
        if (source == null) return null;
        int w = (int)sprite.rect.width, h = (int)sprite.rect.height, x0 = (int)sprite.rect.x, y0 = (int)sprite.rect.y;
        var stride = sprite.texture.width * 4;
        var rgba = new byte[w * h * 4];
        for (var row = 0; row < h; row++) Buffer.BlockCopy(source, (y0 + row) * stride + x0 * 4, rgba, row * w * 4, w * 4);
        var texture = new Texture2D(sprite.name, w, h);
        texture.SetPixels(rgba, w, h);
        return texture;
    }

    /// <summary>Red, green and blue as six upper-case hexadecimal digits; alpha is left out.</summary>
    public static string ColorToHex(Color32 color) => color.r.ToString("X2", CultureInfo.InvariantCulture) + color.g.ToString("X2", CultureInfo.InvariantCulture) + color.b.ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>The colour in the first eight hexadecimal digits (red, green, blue, alpha); throws <see cref="FormatException"/> on fewer or on a pair that is not hexadecimal.</summary>
    public static Color HexToColor(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        if (hex.Length < 8) throw new FormatException("A colour needs eight hexadecimal digits (red, green, blue, alpha); got '" + hex + "'.");
        return new Color32(Pair(hex, 0), Pair(hex, 2), Pair(hex, 4), Pair(hex, 6));
    }

    static byte Pair(string hex, int at) => byte.Parse(hex.AsSpan(at, 2), NumberStyles.HexNumber | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture);

    /// <summary>A routine that requests <see cref="internetProbeUrl"/> and calls <paramref name="action"/> with whether it answered without an error.</summary>
    public static IEnumerator checkInternetConnection(Action<bool> action) =>
        checkInternetConnection(action, internetProbeUrl, TimeSpan.FromSeconds(internetProbeTimeoutSeconds));

    /// <summary>
    /// A routine that requests <paramref name="url"/> and, once the request has ended, calls
    /// <paramref name="action"/> on the main thread: true for a success status, false for any failure (no
    /// network, no such host, a refused connection, an error status, no answer within <paramref name="timeout"/>,
    /// an address that is not an http or https one).
    /// </summary>
    public static IEnumerator checkInternetConnection(Action<bool> action, string url, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(action);
        var request = Probe(url, timeout);
        while (!request.IsCompleted) yield return null;
        action(request.Result);
    }

    static async Task<bool> Probe(string url, TimeSpan timeout)
    {
        // Only a web address can answer; anything else (a file, another scheme, no address at all) is no connection.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
            return false;
        try
        {
            using var limit = new CancellationTokenSource(timeout);
            using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or UriFormatException or IOException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Moves <paramref name="go"/> by <paramref name="delta"/> places among its siblings (kept within their range).</summary>
    public static void moveInHierarchy(int delta, GameObject go) => go.transform.SetSiblingIndex(go.transform.GetSiblingIndex() + delta);

    /// <summary>The screen size of a rectangle stretched by its anchors, its offsets left out.</summary>
    public static Vector2 getSizeSceneObject(GameObject go)
    {
        var screen = GameRuntime.Current.Screen;
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) return Vector2.Zero;
        return (rt.anchorMax - rt.anchorMin) * new Vector2(screen.Width, screen.Height);
    }

    /// <summary>The screen size of a rectangle stretched by its anchors inside a stretched parent.</summary>
    public static Vector2 getSizeSceneObjectChild(GameObject goParent, GameObject goChild)
    {
        var parent = goParent.GetComponent<RectTransform>();
        if (parent == null) return Vector2.Zero;
        return getSizeSceneObject(goChild) * (parent.anchorMax - parent.anchorMin);
    }

    /// <summary>"ru" when the system speaks Russian, "en" otherwise.</summary>
    public static string systemLangShort() => LanguageNames.EnglishName(GameRuntime.Current.Platform.Language) == LanguageNames.Russian ? "ru" : "en";

    /// <summary>
    /// Writes <paramref name="texture"/> as a PNG to <paramref name="fileName"/> + ".png" (relative to the working
    /// folder), replacing an older file. The picture is written under a temporary name and renamed into place,
    /// so a failure (no space, no permission) leaves no half-written file; the failure is thrown to the caller.
    /// </summary>
    public static void SaveTextureToFile(Texture2D texture, string fileName)
    {
        var bytes = PngCodec.Encode(texture);
        var path = Path.GetFullPath(fileName + ".png");
        var temp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".part";
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Moves ground layer <paramref name="textureNumberFrom"/>'s weight onto layer <paramref name="textureNumberTo"/> in every cell (the larger of the two wins), leaving the first at 0.</summary>
    public static void UpdateTerrainTexture(TerrainData terrainData, int textureNumberFrom, int textureNumberTo)
    {
        // Moving a layer onto itself would only wipe it.
        if (textureNumberFrom == textureNumberTo) return;
        var n = terrainData.alphamapResolution;
        var map = terrainData.GetAlphamaps(0, 0, n, n);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                map[y, x, textureNumberTo] = MathF.Max(map[y, x, textureNumberFrom], map[y, x, textureNumberTo]);
                map[y, x, textureNumberFrom] = 0;
            }
        }
        terrainData.SetAlphamaps(0, 0, map);
    }

    /// <summary>Paints the whole ground with layer <paramref name="texture_level"/> (weight 1, every other layer 0; all 0 for a layer out of range).</summary>
    public static void LoadTerrain(TerrainData terrain_data, int texture_level)
    {
        var n = terrain_data.alphamapResolution;
        var layers = terrain_data.alphamapLayers;
        var map = new float[n, n, layers];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                for (var k = 0; k < layers; k++) map[y, x, k] = k == texture_level ? 1f : 0f;
            }
        }
        terrain_data.SetAlphamaps(0, 0, map);
    }
}
