/*
 * Checks how tagged objects are looked up and how siblings are reordered, on small hierarchies
 * built inside a `TestGame` builder and inspected once it returns, with no frame stepped.
 */
using Vessoria.Engine.Core;

namespace Vessoria.Engine.Tests;

public class HierarchyTests
{
    [Fact]
    public void Every_active_object_with_the_tag_is_found_depth_first_kept_ones_last()
    {
        using var game = TestGame.With((_, _) =>
        {
            var a = new GameObject("a") { tag = "T" };
            var a1 = new GameObject("a1") { tag = "T" };
            a1.transform.SetParent(a.transform);
            var hidden = new GameObject("hidden") { tag = "T" };
            hidden.transform.SetParent(a.transform);
            // Two ways to be left out of the search: this object is switched off itself, while
            // "under-off" is active itself but sits below an inactive parent.
            hidden.SetActive(false);
            var underOff = new GameObject("off");
            var child = new GameObject("under-off") { tag = "T" };
            child.transform.SetParent(underOff.transform);
            underOff.SetActive(false);
            _ = new GameObject("other") { tag = "U" };
            var kept = new GameObject("kept") { tag = "T" };
            // Created before "b" yet expected after it, so the result isn't in plain creation
            // order.
            Component.DontDestroyOnLoad(kept);
            _ = new GameObject("b") { tag = "T" };
        });
        var found = GameObject.FindGameObjectsWithTag("T").Select(g => g.name);
        Assert.Equal(["a", "a1", "b", "kept"], found);
        Assert.Empty(GameObject.FindGameObjectsWithTag("none"));
    }

    /// <summary>
    /// The index is the child's final place: moving "a" to 2 gives "b c a". Out-of-range values
    /// clamp, so with three children 9 acts as 2 and -3 as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "b c a")]
    [InlineData(2, 0, "c a b")]
    [InlineData(1, 9, "a c b")]
    [InlineData(1, -3, "b a c")]
    public void A_child_moves_among_its_siblings_within_their_range(int child, int index, string order)
    {
        GameObject parent = null!;
        using var game = TestGame.With((_, _) =>
        {
            parent = new GameObject("p");
            foreach (var n in new[] { "a", "b", "c" }) new GameObject(n).transform.SetParent(parent.transform);
        });
        var moved = parent.transform.GetChild(child);
        moved.SetSiblingIndex(index);
        Assert.Equal(order, string.Join(" ", parent.transform.Children.Select(c => c.gameObject.name)));
        Assert.Equal(order.Split(' ').ToList().IndexOf(moved.gameObject.name), moved.GetSiblingIndex());
    }
}
