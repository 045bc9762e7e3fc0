/*
 * Checks which component or object a search returns when several could match: by type, by type
 * name, down the hierarchy, up it, and across the whole scene. Each test starts a headless player,
 * builds a small tree of scene objects and compares the returned references, so both identity and
 * order count. The nested behaviours supply the types, one deriving from another so that searches
 * by base type are covered too.
 */
using Platform.Engine;

namespace Platform.Tests.Engine;

public class ComponentLookupTests
{
    private class Marker : Behaviour { }

    private sealed class SubMarker : Marker { }

    private sealed class Other : Behaviour { }

    /// <summary>
    /// The order of these calls fixes the order of siblings, which the depth-first and scene-order
    /// expectations below rely on.
    /// </summary>
    private static SceneObject Child(string name, SceneObject parent)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent.Transform, false);
        return so;
    }

    [Fact]
    public void An_object_answers_with_its_first_live_component_of_the_type()
    {
        using var p = HeadlessPlayer.Start();
        var so = new SceneObject("so");
        so.AddComponent<Other>();
        var first = so.AddComponent<Marker>();
        // A SubMarker is also a Marker, so it competes in every search for Marker and loses only
        // because it was added later.
        var second = so.AddComponent<SubMarker>();
        var markerType = first.GetType(); // a type only known at run time, as a scene document gives it

        Assert.Same(first, so.GetComponent<Marker>());
        Assert.Same(first, so.GetComponent(markerType));
        Assert.Same(second, so.GetComponent("SubMarker"));
        // A type name may be given short or in full; for a nested type the full name joins the
        // outer and inner names with a plus sign.
        Assert.Same(second, so.GetComponent(typeof(SubMarker).FullName!));
        Assert.Equal(new Marker[] { first, second }, so.GetComponents<Marker>());

        EngineObject.DestroyNow(first);
        Assert.Same(second, so.GetComponent<Marker>());
        Assert.Same(second, so.GetComponent(markerType));
        Assert.True(so.TryGetComponent<Marker>(out var found));
        Assert.Same(second, found);
        // A name must match the component's own type: the remaining SubMarker answers a search for
        // the type Marker, but not for the string "Marker".
        Assert.Null(so.GetComponent("Marker"));
    }

    [Fact]
    public void Children_are_searched_after_the_object_itself_depth_first_and_inactive_ones_only_when_asked()
    {
        using var p = HeadlessPlayer.Start();
        var root = new SceneObject("root");
        var a = Child("a", root);
        var a1 = Child("a1", a);
        var b = Child("b", root);
        var hidden = Child("hidden", root);
        var mB = b.AddComponent<Marker>();
        var mA1 = a1.AddComponent<Marker>();
        var mHidden = hidden.AddComponent<Marker>();
        hidden.SetActive(false);

        // a's subtree comes before b although b's marker was added first.
        Assert.Same(mA1, root.GetComponentInChildren<Marker>());
        Assert.Equal(new[] { mA1, mB }, root.GetComponentsInChildren<Marker>());
        Assert.Equal(new[] { mA1, mB, mHidden }, root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Equal(new[] { mA1, mB }, SceneObject.FindAll<Marker>());

        var mRoot = root.AddComponent<Marker>();
        Assert.Same(mRoot, root.GetComponentInChildren<Marker>());
        Assert.Equal(new[] { mRoot, mA1, mB }, root.GetComponentsInChildren<Marker>());

        // An inactive object finds nothing below itself unless asked to look at inactive ones.
        Assert.Null(hidden.GetComponentInChildren<Marker>());
        Assert.Same(mHidden, hidden.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Same(mRoot, SceneObject.FindFirst<Marker>());

        // The upward search starts at the object itself, so b's own marker wins over the root's.
        Assert.Same(mB, b.GetComponentInParent<Marker>());
        // a has no marker yet, so the search climbs on to the root.
        Assert.Same(mRoot, a1.Transform.Parent!.SceneObject.GetComponentInParent<Marker>());
        // Added now so that, once a1's marker is destroyed, the search from deep stops at a and
        // does not reach the root.
        var mA = a.AddComponent<Marker>();
        var deep = Child("deep", a1);
        Assert.Same(mA1, deep.GetComponentInParent<Marker>());
        EngineObject.DestroyNow(mA1);
        Assert.Same(mA, deep.GetComponentInParent<Marker>());
    }

    [Fact]
    public void Tag_and_name_searches_see_active_objects_only_and_take_the_first_in_scene_order()
    {
        using var p = HeadlessPlayer.Start();
        var early = new SceneObject("early");
        var asleep = Child("Twin", early);
        asleep.Tag = "Enemy";
        asleep.SetActive(false);
        var late = new SceneObject("late");
        var awake = Child("Twin", late);
        awake.Tag = "Enemy";
        var third = new SceneObject("third");
        var again = Child("Twin", third);
        again.Tag = "Enemy";
        third.Tag = "Enemy";

        // The Twin under early comes first in scene order but is inactive, so it is passed over.
        Assert.Same(awake, SceneObject.Find("Twin"));
        Assert.Null(SceneObject.Find("early/Twin"));
        Assert.Same(again, SceneObject.Find("third/Twin"));
        // third comes before its child again, although the child was tagged first: the order is
        // that of the scene, not of tagging.
        Assert.Equal(new[] { awake, third, again }, SceneObject.FindAllWithTag("Enemy"));
        // Switching off the parent hides awake as well, though awake itself was not switched off.
        late.SetActive(false);
        Assert.Same(again, SceneObject.Find("Twin"));
    }
}
