namespace Vessoria.Services.Platform;

/// <summary>
/// The simulated camera's picture, drawn into RGBA frames as a camera would deliver it: a room-like gradient, a
/// grid and a ring (round only in the right proportions), an arrow pointing up, an "F" up and to the left of
/// it (which reads backwards when mirrored), coloured corners and a ball circling the ring. The still part is
/// drawn once; each frame copies it and adds the ball.
/// </summary>
public sealed class SimulatedPicture
{
    const int GridStep = 40;
    const int CornerSize = 28;
    const int BallRadius = 22;
    static readonly (byte, byte, byte) Ball = (255, 140, 20), Rim = (40, 20, 10);

    readonly int frameWidth, frameHeight, sceneWidth, sceneHeight, rotation;
    readonly bool mirrored;
    readonly byte[] still;

    /// <summary>A picture for frames of <paramref name="width"/> × <paramref name="height"/> that need turning <paramref name="rotation"/>° clockwise (and a vertical flip when <paramref name="mirrored"/>) to stand upright.</summary>
    public SimulatedPicture(int width, int height, int rotation, bool mirrored)
    {
        if (rotation is not (0 or 90 or 180 or 270)) throw new ArgumentOutOfRangeException(nameof(rotation));
        frameWidth = width;
        frameHeight = height;
        this.rotation = rotation;
        this.mirrored = mirrored;
        var quarter = rotation is 90 or 270;
        sceneWidth = quarter ? height : width;
        sceneHeight = quarter ? width : height;
        still = new byte[width * height * 4];
        for (var y = 0; y < sceneHeight; y++)
        {
            for (var x = 0; x < sceneWidth; x++) Put(still, x, y, StillColour(x, y));
        }
    }

    /// <summary>The upright picture's size: what the player should see once the frame is turned.</summary>
    public int SceneWidth => sceneWidth;
    public int SceneHeight => sceneHeight;

    /// <summary>Draws the frame with the ball <paramref name="turns"/> of the way round the ring.</summary>
    public void Draw(byte[] target, double turns)
    {
        still.AsSpan().CopyTo(target);
        var (cx, cy, r) = Ring();
        var angle = turns * 2 * Math.PI;
        var bx = (int)(cx + r * Math.Cos(angle));
        var by = (int)(cy - r * Math.Sin(angle));
        for (var y = by - BallRadius; y <= by + BallRadius; y++)
        {
            for (var x = bx - BallRadius; x <= bx + BallRadius; x++)
            {
                if (x < 0 || y < 0 || x >= sceneWidth || y >= sceneHeight) continue;
                var d2 = (x - bx) * (x - bx) + (y - by) * (y - by);
                if (d2 > BallRadius * BallRadius) continue;
                Put(target, x, y, d2 > (BallRadius - 3) * (BallRadius - 3) ? Rim : Ball);
            }
        }
    }

    /// <summary>Where the upright picture's pixel (x, y) lies in the frame, top-left origin.</summary>
    public (int X, int Y) ToFrame(int x, int y)
    {
        // The frame holds the picture turned anticlockwise by the rotation, so turning it clockwise undoes that.
        var (fx, fy) = rotation switch
        {
            90 => (y, sceneWidth - 1 - x),
            180 => (sceneWidth - 1 - x, sceneHeight - 1 - y),
            270 => (sceneHeight - 1 - y, x),
            _ => (x, y),
        };
        return (fx, mirrored ? frameHeight - 1 - fy : fy);
    }

    void Put(byte[] target, int x, int y, (byte R, byte G, byte B) c)
    {
        var (fx, fy) = ToFrame(x, y);
        var i = (fy * frameWidth + fx) * 4;
        target[i] = c.R;
        target[i + 1] = c.G;
        target[i + 2] = c.B;
        target[i + 3] = 255;
    }

    (float X, float Y, float R) Ring() => (sceneWidth / 2f, sceneHeight / 2f, 0.34f * Math.Min(sceneWidth, sceneHeight));

    (byte, byte, byte) StillColour(int x, int y)
    {
        int w = sceneWidth, h = sceneHeight;
        var corner = Corner(x, y, w, h);
        if (corner.HasValue) return corner.Value;
        var unit = Math.Min(w, h);
        var (cx, cy, r) = Ring();
        var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        if (MathF.Abs(d - r) < 3.5f) return (250, 250, 250);
        if (InArrow(x - cx, y - cy, unit)) return (255, 235, 110);
        if (InLetterF(x - (cx - 0.26f * unit), y - (cy - 0.46f * unit), unit)) return (225, 35, 40);
        var floor = 0.62f * h;
        float t;
        (float R, float G, float B) c;
        if (y < floor)
        {
            t = y / floor;
            c = (90 + 80 * t, 150 + 55 * t, 220 + 20 * t);
        }
        else
        {
            t = (y - floor) / (h - floor);
            c = (120 - 50 * t, 90 - 40 * t, 60 - 25 * t);
        }
        if (x % GridStep == 0 || y % GridStep == 0) c = (c.R + 30, c.G + 30, c.B + 30);
        return (Byte(c.R), Byte(c.G), Byte(c.B));
    }

    static (byte, byte, byte)? Corner(int x, int y, int w, int h)
    {
        var left = x < CornerSize;
        var right = x >= w - CornerSize;
        var top = y < CornerSize;
        var bottom = y >= h - CornerSize;
        if (top && left) return (230, 40, 40);
        if (top && right) return (40, 200, 60);
        if (bottom && left) return (40, 80, 230);
        if (bottom && right) return (240, 220, 40);
        return null;
    }

    // An arrow pointing to the top of the picture, centred: a triangle head over a stem.
    static bool InArrow(float dx, float dy, int unit)
    {
        var tip = -0.24f * unit;
        var neck = -0.06f * unit;
        var foot = 0.2f * unit;
        if (dy >= tip && dy < neck) return MathF.Abs(dx) <= 0.13f * unit * (dy - tip) / (neck - tip);
        return dy >= neck && dy <= foot && MathF.Abs(dx) <= 0.035f * unit;
    }

    // A capital F whose top-left corner is at (0, 0): a stem with a long top bar and a shorter middle one.
    static bool InLetterF(float dx, float dy, int unit)
    {
        var height = 0.2f * unit;
        var stroke = 0.045f * unit;
        if (dx < 0 || dy < 0 || dy > height) return false;
        if (dx < stroke) return true;
        if (dy < stroke) return dx < 0.13f * unit;
        return dy >= 0.45f * height && dy < 0.45f * height + stroke && dx < 0.1f * unit;
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)v, 0, 255);
}
