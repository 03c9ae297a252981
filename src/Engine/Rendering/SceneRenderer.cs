/*
 * Builds one frame as a flat list of draw commands, back to front, so whatever is added later
 * paints over what came before. Build sorts the cameras by depth, skips those hidden by a later
 * one, and has DrawCamera collect, sort and emit the visible sprites, emitters and point sets of
 * each. World positions become window pixels through ToScreen or, for sliced sprites, through the
 * axes worked out in DrawColumns. The overlays follow once the cameras are done. The camera, item
 * and overlay lists are fields refilled on each use, so their contents mean nothing between
 * builds.
 */
using System.Numerics;
using Vessoria.Engine.Core;

namespace Vessoria.Engine.Rendering;

/// <summary>Turns the cameras and their sprites into the frame's draw list.</summary>
public sealed class SceneRenderer(GameRuntime runtime)
{
    readonly List<Camera> cameras = new();
    readonly List<DrawItem> items = new();
    readonly List<IOverlay> overlays = new();
    static readonly Comparison<IOverlay> byOverlayOrder = static (a, b) => a.OverlayOrder.CompareTo(b.OverlayOrder);
    static readonly Comparison<Camera> byDepth = static (a, b) => a.depth.CompareTo(b.depth);
    /// <summary>
    /// List.Sort does not keep equal elements in place, so sprites of the same order are told apart
    /// by Index; without it they could swap places from frame to frame.
    /// </summary>
    static readonly Comparison<DrawItem> byOrder = static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index);
    /// <summary>
    /// The last draw index handed out. It is raised before use, so the first sprite gets 1 and 0
    /// can mean "not numbered yet".
    /// </summary>
    int sequence;

    /// <summary>
    /// One thing to draw for the current camera. Just one of the three references is set;
    /// DrawCamera tests Sprite, then Emitter, and takes Points as what is left.
    /// </summary>
    struct DrawItem
    {
        public int Order, Index;
        public SpriteRenderer? Sprite;
        public ParticleEmitter? Emitter;
        public PointSprites? Points;
    }

    public void Build(DrawList list)
    {
        list.Clear();
        var world = runtime.World;
        var screen = runtime.Screen;
        var alpha = runtime.Time.InterpolationAlpha;
        cameras.Clear();
        cameras.AddRange(world.Cameras);
        cameras.Sort(byDepth);
        // With no camera nothing else would clear the window before the overlays are drawn.
        if (cameras.Count == 0) list.AddClear(Color.black);
        for (var ci = 0; ci < cameras.Count; ci++)
        {
            var cam = cameras[ci];
            var view = cam.GetPixelRect(screen);
            // A camera whose whole view a later camera paints over with an opaque clear would be drawn for nothing.
            if (CoveredLater(ci, view, screen)) continue;
            // A camera narrower or shorter than the window clears and draws only its part.
            var column = view.width < screen.Width || view.height < screen.Height;
            if (column)
            {
                // The background is a filled rectangle here because AddClear takes only a colour
                // and no area. The clip stays open until the camera's sprites and canvases are in
                // the list, so each ClipBegin needs the ClipEnd below.
                ref var clip = ref list.Add(DrawKind.ClipBegin);
                clip.Position = new Vector2(view.x, view.y);
                clip.Size = new Vector2(view.width, view.height);
                if (cam.clearWithColor) list.AddRect(clip.Position, clip.Size, cam.backgroundColor);
            }
            else if (cam.clearWithColor)
            {
                list.AddClear(cam.backgroundColor);
            }
            DrawCamera(cam, list, view, alpha);
            // Added before the clip ends and before the next camera, so these canvases are cut to
            // this view and later cameras can paint over them.
            CameraCanvases()?.DrawWithCamera(list, screen, cam);
            if (column) list.Add(DrawKind.ClipEnd);
        }
        // Marks where the cameras' commands stop and the overlays' begin; it must be set before
        // the first overlay draws.
        list.SceneEnd = list.Count;
        overlays.Clear();
        // Sorting a copy leaves the runtime's own list in its order, which CameraCanvases
        // searches.
        overlays.AddRange(runtime.Overlays);
        overlays.Sort(byOverlayOrder);
        foreach (var overlay in overlays) overlay.Draw(list, screen);
    }

    /// <summary>
    /// Returns the first UI system among the overlays, or null. The same object is also drawn in
    /// Build's overlay pass, so it takes part in the frame in two places.
    /// </summary>
    UI.UiSystem? CameraCanvases()
    {
        var all = runtime.Overlays;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is UI.UiSystem ui) return ui;
        }
        return null;
    }

    /// <summary>
    /// Relies on the cameras being sorted already, since only those after index are tested. One
    /// later camera must cover the view alone: a 540 × 960 view hides a 270 × 960 one at the same
    /// corner, but two halves together hide nothing.
    /// </summary>
    bool CoveredLater(int index, Rect view, ScreenInfo screen)
    {
        for (var j = index + 1; j < cameras.Count; j++)
        {
            var later = cameras[j];
            if (!later.clearWithColor || later.backgroundColor.a < 1f) continue;
            var r = later.GetPixelRect(screen);
            if (r.x <= view.x && r.y <= view.y && r.x + r.width >= view.x + view.width && r.y + r.height >= view.y + view.height) return true;
        }
        return false;
    }

    void DrawCamera(Camera cam, DrawList list, Rect view, float alpha)
    {
        items.Clear();
        foreach (var sr in runtime.World.Sprites)
        {
            // The mask holds one bit per layer: layer 3 is tested with 1 << 3 = 8.
            if (sr.sprite == null || sr.color.a <= 0 || (cam.cullingMask & (1 << sr.gameObject.layer)) == 0) continue;
            // The number is given when the sprite first gets past the checks above and is then
            // kept, so among equal orders a sprite first shown later lies on top.
            if (sr.drawIndex == 0) sr.drawIndex = ++sequence;
            items.Add(new DrawItem { Order = sr.sortingOrder, Index = sr.drawIndex, Sprite = sr });
        }
        foreach (var pe in runtime.World.Emitters)
        {
            if (pe.sprite == null || pe.ParticleCount == 0 || (cam.cullingMask & (1 << pe.gameObject.layer)) == 0) continue;
            // The highest index puts particles, and the point sets below, over sprites of the same
            // order.
            items.Add(new DrawItem { Order = pe.sortingOrder, Index = int.MaxValue, Emitter = pe });
        }
        foreach (var ps in runtime.World.PointSprites)
        {
            if (ps.sprite == null || ps.Count == 0 || (cam.cullingMask & (1 << ps.gameObject.layer)) == 0) continue;
            items.Add(new DrawItem { Order = ps.sortingOrder, Index = int.MaxValue, Points = ps });
        }
        items.Sort(byOrder);

        cam.transform.GetDrawPose(alpha, out var camPos, out var camRot, out _);
        // orthographicSize is half the visible height in world units: a view 960 pixels high with
        // size 5 gives 960 / 10 = 96 pixels per unit.
        var ppu = view.height / (2f * cam.orthographicSize);
        var centre = new Vector2(view.x + view.width / 2f, view.y + view.height / 2f);
        foreach (var item in items)
        {
            if (item.Sprite != null) DrawSprite(item.Sprite, list, camPos, camRot, ppu, centre, alpha, view);
            else if (item.Emitter != null) DrawParticles(item.Emitter, list, camPos, camRot, ppu, centre, alpha);
            else DrawPoints(item.Points!, list, camPos, camRot, ppu, centre);
        }
    }

    /// <summary>
    /// Undoes the camera's position and turn, then flips y because window y grows downwards. With
    /// the centre at (270, 480) and 96 pixels per unit, a point 1 right of and 2 above an unturned
    /// camera lands on (366, 288).
    /// </summary>
    static Vector2 ToScreen(Vector3 world, Vector3 camPos, float camRot, float ppu, Vector2 centre)
    {
        var r = Transform.Rotate(new Vector2(world.X - camPos.X, world.Y - camPos.Y), -camRot);
        return new Vector2(centre.X + r.X * ppu, centre.Y - r.Y * ppu);
    }

    static void DrawSprite(SpriteRenderer sr, DrawList list, Vector3 camPos, float camRot, float ppu, Vector2 centre, float alpha, Rect view)
    {
        var sprite = sr.sprite!;
        sr.transform.GetDrawPose(alpha, out var pos, out var rot, out var scale);
        pos += new Vector3(sr.drawOffset, 0);
        var size = sr.size ?? sprite.Size;
        var w = size.X * scale.X * ppu;
        var h = size.Y * scale.Y * ppu;
        var tint = sr.material?.Tint ?? Color.white;
        // A null or empty lift draws the sprite whole; a single value goes to DrawColumns, which
        // draws nothing for it.
        if (sr.columnLift is { Length: > 0 } lift)
        {
            DrawColumns(sr, lift, list, pos, rot, scale, camPos, camRot, ppu, centre, view, sr.color * tint);
            return;
        }
        ref var c = ref list.Add(DrawKind.Sprite);
        c.Texture = sprite.texture;
        var src = sprite.rect;
        // A negative scale mirrors the picture, so together with the flip flag it cancels out. The
        // mirroring is carried by a negative source size, while the drawn size stays positive.
        var flipX = sr.flipX ^ (w < 0);
        var flipY = sr.flipY ^ (h < 0);
        c.Source = new Rect(src.x, src.y, flipX ? -src.width : src.width, flipY ? -src.height : src.height);
        c.Position = ToScreen(pos, camPos, camRot, ppu, centre);
        c.Size = new Vector2(MathF.Abs(w), MathF.Abs(h));
        // The pivot counts from the bottom, the origin from the top: pivot 0.25 on a height of 100
        // pixels gives 75.
        c.Origin = new Vector2(sprite.pivot.X * c.Size.X, (1 - sprite.pivot.Y) * c.Size.Y);
        c.Rotation = -(rot - camRot);
        c.Color = sr.color * tint;
        c.Blend = sr.material?.Blend ?? BlendMode.Alpha;
    }

    /// <summary>
    /// A sprite in vertical slices, each edge between two slices moved along the object's y by the lift there,
    /// top and bottom alike, so a thin band (a surface line) keeps its thickness and follows the wave whole;
    /// neighbours share their corners exactly, so no seam or overlap shows through a see-through liquid. A
    /// slice wholly outside the view is left out.
    /// </summary>
    static void DrawColumns(SpriteRenderer sr, float[] lift, DrawList list, Vector3 pos, float rot, Vector3 scale,
        Vector3 camPos, float camRot, float ppu, Vector2 centre, Rect view, Color color)
    {
        var sprite = sr.sprite!;
        var size = sr.size ?? sprite.Size;
        var w = MathF.Abs(size.X * scale.X);
        var h = MathF.Abs(size.Y * scale.Y);
        // Lifts sit on slice edges, so five values make four slices.
        var n = lift.Length - 1;
        if (n < 1) return;
        var colWorld = w / n;
        var src = sprite.rect;
        var colSrc = src.width / n;
        // Screen directions of the object's x and y axes, pixels per world unit.
        var ax = Transform.Rotate(Vector2.UnitX, rot - camRot);
        var ux = new Vector2(ax.X, -ax.Y) * ppu;
        // The object's y axis with window y flipped: unturned, ux is (ppu, 0) and uy is (0, -ppu),
        // so a positive lift moves up.
        var uy = new Vector2(-ax.Y, -ax.X) * ppu;
        var left = -sprite.pivot.X * w;
        var top = (1 - sprite.pivot.Y) * h;
        var bottom = top - h;
        var anchor = ToScreen(pos, camPos, camRot, ppu, centre);
        var blend = sr.material?.Blend ?? BlendMode.Alpha;
        // The lift is multiplied by the y scale: 0.5 at scale 2 moves the edge by 1 world unit.
        var tl = anchor + ux * left + uy * (top + lift[0] * scale.Y);
        var bl = anchor + ux * left + uy * (bottom + lift[0] * scale.Y);
        for (var i = 0; i < n; i++)
        {
            var x1 = left + (i + 1) * colWorld;
            var dy = lift[i + 1] * scale.Y;
            var tr = anchor + ux * x1 + uy * (top + dy);
            var br = anchor + ux * x1 + uy * (bottom + dy);
            if (!Outside(tl, tr, bl, br, view))
            {
                ref var c = ref list.Add(DrawKind.Quad);
                c.Texture = sprite.texture;
                // When flipped, slices are read from the right end backwards: with a source 100
                // wide at x 0 and four slices, the first starts at 100 with width -25.
                var sx = sr.flipX ? src.x + src.width - i * colSrc : src.x + i * colSrc;
                c.Source = new Rect(sx, sr.flipY ? src.y + src.height : src.y, sr.flipX ? -colSrc : colSrc, sr.flipY ? -src.height : src.height);
                c.Position = tl;
                c.Corner1 = tr;
                c.Corner2 = br;
                c.Corner3 = bl;
                c.Color = color;
                c.Blend = blend;
            }
            // Runs for skipped slices too, since the next slice starts from these corners.
            tl = tr;
            bl = br;
        }
    }

    /// <summary>
    /// Compares the box around the four corners with the view, so a slanted slice may be kept
    /// though it misses the view, but one that reaches into it is never dropped.
    /// </summary>
    static bool Outside(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rect view)
    {
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return maxX < view.x || minX > view.x + view.width || maxY < view.y || minY > view.y + view.height;
    }

    /// <summary>
    /// Points are already in world space, so the component's own transform is not applied. They are
    /// centred on their position whatever the sprite's pivot.
    /// </summary>
    static void DrawPoints(PointSprites ps, DrawList list, Vector3 camPos, float camRot, float ppu, Vector2 centre)
    {
        var sprite = ps.sprite!;
        foreach (ref var p in ps.Points)
        {
            if (p.Color.a <= 0) continue;
            var size = p.Size * ppu;
            ref var c = ref list.Add(DrawKind.Sprite);
            c.Texture = sprite.texture;
            c.Source = sprite.rect;
            c.Position = ToScreen(new Vector3(p.Position, 0), camPos, camRot, ppu, centre);
            c.Size = size;
            c.Origin = size / 2;
            c.Rotation = -(p.Rotation - camRot);
            c.Color = p.Color;
        }
    }

    /// <summary>
    /// Particles live in the emitter's frame: each position is scaled, turned and then moved by the
    /// emitter's pose. Their size ignores the emitter's scale, and rotation 0 keeps them upright in
    /// the window even under a turned camera.
    /// </summary>
    static void DrawParticles(ParticleEmitter pe, DrawList list, Vector3 camPos, float camRot, float ppu, Vector2 centre, float alpha)
    {
        pe.transform.GetDrawPose(alpha, out var pos, out var rot, out var scale);
        var sprite = pe.sprite!;
        for (var i = 0; i < pe.count; i++)
        {
            ref var p = ref pe.particles[i];
            var local = Transform.Rotate(new Vector2(p.Position.X * scale.X, p.Position.Y * scale.Y), rot);
            var world = new Vector3(pos.X + local.X, pos.Y + local.Y, pos.Z);
            var px = p.Size * ppu;
            ref var c = ref list.Add(DrawKind.Sprite);
            c.Texture = sprite.texture;
            c.Source = sprite.rect;
            c.Position = ToScreen(world, camPos, camRot, ppu, centre);
            c.Size = new Vector2(px, px);
            c.Origin = new Vector2(px / 2, px / 2);
            c.Rotation = 0;
            // The particle's fade multiplies the emitter's own alpha: 0.7 at half fade gives 0.35.
            c.Color = pe.color.WithAlpha(pe.color.a * p.Alpha);
        }
    }
}
