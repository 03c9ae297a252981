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
    static readonly Comparison<DrawItem> byOrder = static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index);
    int sequence;

    struct DrawItem
    {
        public int Order, Index;
        public SpriteRenderer? Sprite;
        public ParticleEmitter? Emitter;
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
        if (cameras.Count == 0) list.AddClear(Color.black);
        foreach (var cam in cameras)
        {
            var view = cam.GetPixelRect(screen);
            // A camera narrower than the window clears and draws only its column.
            var column = view.width < screen.Width;
            if (column)
            {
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
            CameraCanvases()?.DrawWithCamera(list, screen, cam);
            if (column) list.Add(DrawKind.ClipEnd);
        }
        overlays.Clear();
        overlays.AddRange(runtime.Overlays);
        overlays.Sort(byOverlayOrder);
        foreach (var overlay in overlays) overlay.Draw(list, screen);
    }

    UI.UiSystem? CameraCanvases()
    {
        var all = runtime.Overlays;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is UI.UiSystem ui) return ui;
        }
        return null;
    }

    void DrawCamera(Camera cam, DrawList list, Rect view, float alpha)
    {
        items.Clear();
        foreach (var sr in runtime.World.Sprites)
        {
            if (sr.sprite == null || sr.color.a <= 0 || (cam.cullingMask & (1 << sr.gameObject.layer)) == 0) continue;
            if (sr.drawIndex == 0) sr.drawIndex = ++sequence;
            items.Add(new DrawItem { Order = sr.sortingOrder, Index = sr.drawIndex, Sprite = sr });
        }
        foreach (var pe in runtime.World.Emitters)
        {
            if (pe.sprite == null || pe.ParticleCount == 0 || (cam.cullingMask & (1 << pe.gameObject.layer)) == 0) continue;
            items.Add(new DrawItem { Order = pe.sortingOrder, Index = int.MaxValue, Emitter = pe });
        }
        items.Sort(byOrder);

        cam.transform.GetDrawPose(alpha, out var camPos, out var camRot, out _);
        var ppu = view.height / (2f * cam.orthographicSize);
        var centre = new Vector2(view.x + view.width / 2f, view.y + view.height / 2f);
        foreach (var item in items)
        {
            if (item.Sprite != null) DrawSprite(item.Sprite, list, camPos, camRot, ppu, centre, alpha);
            else DrawParticles(item.Emitter!, list, camPos, camRot, ppu, centre, alpha);
        }
    }

    static Vector2 ToScreen(Vector3 world, Vector3 camPos, float camRot, float ppu, Vector2 centre)
    {
        var r = Transform.Rotate(new Vector2(world.X - camPos.X, world.Y - camPos.Y), -camRot);
        return new Vector2(centre.X + r.X * ppu, centre.Y - r.Y * ppu);
    }

    static void DrawSprite(SpriteRenderer sr, DrawList list, Vector3 camPos, float camRot, float ppu, Vector2 centre, float alpha)
    {
        var sprite = sr.sprite!;
        sr.transform.GetDrawPose(alpha, out var pos, out var rot, out var scale);
        var size = sr.size ?? sprite.Size;
        var w = size.X * scale.X * ppu;
        var h = size.Y * scale.Y * ppu;
        ref var c = ref list.Add(DrawKind.Sprite);
        c.Texture = sprite.texture;
        var src = sprite.rect;
        var flipX = sr.flipX ^ (w < 0);
        var flipY = sr.flipY ^ (h < 0);
        c.Source = new Rect(src.x, src.y, flipX ? -src.width : src.width, flipY ? -src.height : src.height);
        c.Position = ToScreen(pos, camPos, camRot, ppu, centre);
        c.Size = new Vector2(MathF.Abs(w), MathF.Abs(h));
        c.Origin = new Vector2(sprite.pivot.X * c.Size.X, (1 - sprite.pivot.Y) * c.Size.Y);
        c.Rotation = -(rot - camRot);
        var tint = sr.material?.Tint ?? Color.white;
        c.Color = sr.color * tint;
        c.Blend = sr.material?.Blend ?? BlendMode.Alpha;
    }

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
            c.Color = pe.color.WithAlpha(pe.color.a * p.Alpha);
        }
    }
}
