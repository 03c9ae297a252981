/*
 * Checks what `Component.Instantiate` does with a template: which fields are copied, shared or
 * redirected, which lifecycle calls the copy receives, and where it lands. `Make` builds a
 * two-object template whose `Rig` fields cover the different kinds of reference, and the field
 * tests compare its copy with the template. The lifecycle tests use traced components instead,
 * reading the recorded calls after instantiating or stepping.
 */
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;



namespace Vessoria.Engine.Tests;

/// <summary>
/// A plain class rather than a component, held by `Rig` as a nested value. It has its own reference
/// and list, so copying has to go a level deeper than the rig's fields.
/// </summary>
[Serializable]
public sealed class Payload : ITemplateValue
{
    public int Value;
    public Transform? Where;
    public List<string> Tags = new();
}

public sealed class Rig : Component
{
    public Transform? hand;
    public GameObject? self;
    public GameObject? outside;
    public Rig? partner;
    public List<int> numbers = new();
    public Transform[] parts = [];
    public Payload payload = new();
    /// <summary>
    /// The attribute opts this private field into copying; `scratch` below has none, so a copy
    /// keeps its initializer's 7 whatever the template holds.
    /// </summary>
    [SerializeField] int secret;
    int scratch = 7;
    public float speed = 1f;

    public int Secret => secret;
    public int Scratch => scratch;

    public void SetPrivate(int secretValue, int scratchValue)
    {
        secret = secretValue;
        scratch = scratchValue;
    }
}

public class InstantiateTests
{
    /// <summary>
    /// The test that receives this owns `Game` and must dispose it.
    /// </summary>
    sealed record Setup(TestGame Game, GameObject Template, GameObject Outside);

    /// <summary>A template "Root" with child "Hand", both carrying a Rig; the root's fields point inside and outside.</summary>
    static Setup Make()
    {
        GameObject? outside = null;
        var game = TestGame.With((_, _) => outside = new GameObject("Outside"));
        game.Runtime.MakeCurrent();
        var root = Templates.Create("Root");
        var hand = Templates.Create("Hand", root.transform);
        hand.transform.LocalPosition = new(1, 0, 0);
        var rig = root.AddComponent<Rig>();
        var handRig = hand.AddComponent<Rig>();
        // These references stay within the template and must be redirected to the matching parts
        // of a copy; `outside` is a scene object and must stay the same instance.
        rig.hand = hand.transform;
        rig.self = root;
        rig.outside = outside;
        rig.partner = handRig;
        rig.numbers.AddRange([1, 2, 3]);
        rig.parts = [root.transform, hand.transform];
        rig.payload = new Payload { Value = 4, Where = hand.transform, Tags = { "a" } };
        rig.speed = 2.5f;
        // 99 differs from the initializer's 7, so a wrongly copied `scratch` would show.
        rig.SetPrivate(5, 99);
        // Closes a cycle between the two rigs, so copying has to cope with references that lead
        // back to where they began.
        handRig.partner = rig;
        return new Setup(game, root, outside!);
    }

    [Fact]
    public void References_inside_the_copy_point_at_the_copy_and_outside_ones_are_shared()
    {
        var (game, template, outside) = Make();
        using var _ = game;
        var copy = Component.Instantiate(template);
        var rig = copy.GetComponent<Rig>()!;
        var copyHand = copy.transform.Find("Hand")!;

        Assert.Same(copyHand, rig.hand);
        Assert.Same(copy, rig.self);
        Assert.Same(outside, rig.outside);
        Assert.Same(copyHand.gameObject.GetComponent<Rig>(), rig.partner);
        // Following the cycle from the copy must return to the copy, not to the template's root.
        Assert.Same(rig, rig.partner!.partner);
        Assert.Equal([copy.transform, copyHand], rig.parts);
        Assert.Same(copyHand, rig.payload.Where);
    }

    [Fact]
    public void Collections_and_serializable_classes_are_copied_not_shared()
    {
        var (game, template, _) = Make();
        using var _ = game;
        var original = template.GetComponent<Rig>()!;
        var rig = Component.Instantiate(template).GetComponent<Rig>()!;

        Assert.Equal([1, 2, 3], rig.numbers);
        Assert.NotSame(original.numbers, rig.numbers);
        Assert.NotSame(original.parts, rig.parts);
        Assert.NotSame(original.payload, rig.payload);
        Assert.Equal(4, rig.payload.Value);
        Assert.Equal(["a"], rig.payload.Tags);
        Assert.NotSame(original.payload.Tags, rig.payload.Tags);

        // Changing the copy's list must leave the template's untouched.
        rig.numbers.Add(4);
        Assert.Equal([1, 2, 3], original.numbers);
    }

    [Fact]
    public void Private_fields_copy_only_when_marked()
    {
        var (game, template, _) = Make();
        using var _ = game;
        var rig = Component.Instantiate(template).GetComponent<Rig>()!;
        Assert.Equal(5, rig.Secret);
        // The template holds 99 here; 7 comes from the initializer that ran for the new component.
        Assert.Equal(7, rig.Scratch);
        Assert.Equal(2.5f, rig.speed);
    }

    [Fact]
    public void Templates_never_run_and_copies_do()
    {
        using var game = TestGame.With((_, _) => { });
        game.Runtime.MakeCurrent();
        var template = Templates.Create("T");
        var traced = game.Traced(template, "t");
        // Leaves the per-frame calls out of the trace, so only Awake, OnEnable and Start can
        // appear in it.
        traced.TraceFrames = false;
        game.Steps(3);
        // Three frames pass and the template has not even had Awake.
        Assert.Equal("", game.TakeTrace());
        Assert.True(template.IsTemplate);

        var copy = Component.Instantiate(template);
        game.Steps(3);
        Assert.Equal("t:Awake t:OnEnable t:Start", game.TakeTrace());
        Assert.False(copy.IsTemplate);
        Assert.Contains(copy, game.Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Inactive_parts_and_disabled_components_stay_so_in_the_copy()
    {
        using var game = TestGame.With((_, _) => { });
        game.Runtime.MakeCurrent();
        var template = Templates.Create("T");
        var child = Templates.Create("Off", template.transform);
        child.SetActive(false);
        game.Traced(child, "off");
        game.Traced(template, "disabled").enabled = false;

        var copy = Component.Instantiate(template);
        // Read before any step, so Awake runs inside `Instantiate`. A disabled component on an
        // active object gets Awake but no OnEnable; "off" gets neither, because its object is
        // inactive.
        Assert.Equal("disabled:Awake", game.TakeTrace());
        Assert.False(copy.GetComponent<TraceComponent>()!.enabled);
        Assert.False(copy.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void Copy_under_a_parent_lands_at_the_world_pose_given()
    {
        GameObject? parent = null;
        using var game = TestGame.With((_, _) =>
        {
            parent = new GameObject("Parent");
            // A parent that is moved and turned tells world from local pose: taken as local, the
            // 45 degrees below would end up as 135 in the world, and the position would be off as
            // well.
            parent.transform.Position = new(10, 0, 0);
            parent.transform.Rotation = 90;
        });
        var template = Templates.Create("T");
        var copy = Component.Instantiate(template, new(3, 4, 0), 45, parent!.transform);

        Assert.Same(parent.transform, copy.transform.parent);
        VectorAssert.Near(new(3, 4, 0), copy.transform.Position);
        VectorAssert.NearAngle(45, copy.transform.Rotation);
        Assert.Same(parent.Scene, copy.Scene);
    }
}
