using System.Numerics;

namespace ArtMaker;

/// <summary>The drink's body: a tall strip whose top row is the surface. The game stretches it to
/// 16 x 14 world units, so one texel is 1/16 unit wide but only 1/73 unit tall; everything here is
/// shaped in world units and horizontal detail stays very broad.</summary>
internal static class Liquid
{
    public const int Width = 256, Height = 1024;
    private const float WorldWidth = 16f, WorldHeight = 14f;

    public static PixelImage Render(DrinkStyle style)
    {
        var img = new PixelImage(Width, Height);
        int seed = StableSeed(style.Id);

        for (int y = 0; y < Height; y++)
        {
            float depth = (y + 0.5f) / Height * WorldHeight;
            Vector4 body = style.BodyAt(depth);
            for (int x = 0; x < Width; x++)
            {
                float wx = (x + 0.5f) / Width * WorldWidth;

                // Slow clouds of denser and thinner colour, ~3 units across, ~1 unit tall.
                float cloud = Noise.Fbm(wx / (WorldWidth / 5f), depth / 1.1f, 5, 3, seed) - 0.5f;
                // Light bent by the wavy surface: thin bright filaments, strongest just below the top.
                float ridge = 1f - MathF.Abs(Noise.Fbm(wx / (WorldWidth / 7f), depth / 0.55f, 7, 2, seed + 31) * 2f - 1f);
                float caustic = MathF.Pow(ridge, 7f) * style.Caustics * MathF.Exp(-depth / 2.6f);

                Vector3 c = new(body.X, body.Y, body.Z);
                c *= 1f + style.Mottle * cloud * 2f;
                c = Vector3.Lerp(c, style.Band, Math.Clamp(caustic, 0f, 1f));
                float a = body.W;
                if (a < 1f)
                    a = Math.Clamp(a + style.Mottle * 0.4f * cloud, 0f, 1f);
                img[x, y] = new Vector4(Vector3.Clamp(c, Vector3.Zero, Vector3.One), a);
            }
        }

        if (style.Pulp)
            AddPulp(img, style, seed);
        if (style.Creamy)
            AddCreamSwirls(img, seed);
        return img;
    }

    public static int StableSeed(string id)
    {
        int h = 7;
        foreach (char ch in id)
            h = unchecked(h * 31 + ch);
        return h & 0x7FFF;
    }

    /// <summary>Suspended bits of fruit: soft flecks that look round on screen, hence
    /// narrow and tall in texels.</summary>
    private static void AddPulp(PixelImage img, DrinkStyle style, int seed)
    {
        var rng = new Rng((ulong)seed + 5);
        for (int i = 0; i < 1500; i++)
        {
            float cx = rng.Range(0, Width), cy = rng.Range(0, Height);
            float rx = rng.Range(0.3f, 0.65f), ry = rx * rng.Range(3.5f, 5f);
            bool light = rng.Chance(0.6f);
            Vector3 tint = light ? new Vector3(1f, 0.86f, 0.46f) : Vector3.Lerp(style.Deep, style.Mid, 0.4f);
            float strength = rng.Range(0.06f, 0.17f) * (light ? 1f : 0.7f);
            for (int y = (int)(cy - ry * 2); y <= (int)(cy + ry * 2); y++)
            {
                if (y < 0 || y >= Height) continue;
                for (int xx = (int)(cx - rx * 2 - 1); xx <= (int)(cx + rx * 2 + 1); xx++)
                {
                    int x = ((xx % Width) + Width) % Width;
                    float dx = (xx + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                    float k = MathF.Exp(-(dx * dx + dy * dy) * 1.2f) * strength;
                    if (k < 0.004f) continue;
                    Vector4 p = img[x, y];
                    var rgb = Vector3.Lerp(new Vector3(p.X, p.Y, p.Z), tint, k);
                    img[x, y] = new Vector4(rgb, p.W);
                }
            }
        }
    }

    /// <summary>Milk is opaque; faint cool swirls keep it from looking like flat paint.</summary>
    private static void AddCreamSwirls(PixelImage img, int seed)
    {
        for (int y = 0; y < Height; y++)
        {
            float depth = (y + 0.5f) / Height * WorldHeight;
            for (int x = 0; x < Width; x++)
            {
                float wx = (x + 0.5f) / Width * WorldWidth;
                float warp = Noise.Fbm(wx / (WorldWidth / 4f), depth / 1.5f, 4, 2, seed + 77) * 3f;
                float swirl = MathF.Sin((depth / 0.9f + warp) * 2.2f) * 0.5f + 0.5f;
                Vector4 p = img[x, y];
                var rgb = new Vector3(p.X, p.Y, p.Z) * (1f - 0.025f * swirl) + new Vector3(0f, 0.004f, 0.012f) * swirl;
                img[x, y] = new Vector4(rgb, 1f);
            }
        }
    }
}
