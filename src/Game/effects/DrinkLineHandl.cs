using System.Collections;
using R3;
using Vessoria.Engine.Core;
using Vessoria.Engine.Reactive;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.Timing;

namespace Vessoria.Gameplay;

/// <summary>
/// Plays the liquid's surface line as a looping flip-book, with livelier frames while the glass fills.
/// The frame index belongs to the loop, so switching lists carries it over.
/// </summary>
public sealed class DrinkLineHandl : Component
{
    public List<Sprite> SpList = new();
    public List<Sprite> sodaSpries = new();
    public List<Sprite> sprites = new();
    public float stepSecond = 0.1f;
    public SpriteRenderer? spRender;

    int index;

    /// <summary>The index of the next frame to show.</summary>
    public int FrameIndex => index;

    protected override void Start()
    {
        sprites = SpList;
        Drink.isFilling.Subscribe(this, static (filling, self) =>
            self.sprites = filling && self.sodaSpries.Count > 0 ? self.sodaSpries : self.SpList).AddTo(this);
        StartCoroutine(FrameLoop());
    }

    IEnumerator FrameLoop()
    {
        var wait = new WaitForSeconds(stepSecond);
        while (true)
        {
            var list = sprites;
            if (list.Count > 0)
            {
                // A carried-over index beyond a shorter list starts that list again.
                if (index >= list.Count) index = 0;
                if (spRender != null) spRender.sprite = list[index];
                index++;
                if (index >= list.Count) index = 0;
            }
            yield return wait;
        }
    }
}
