/*
 * Exercises LRedPointCenter, a tree whose nodes are red, yellow or off, and LYellowPointCenter,
 * whose badges show a count. Node state comes from predicates over the red and yellow
 * dictionaries, so a test sets a flag, dispatches the node's port event on NotiCenter and then
 * calls Tree.Update; a flag alone changes nothing on a clean node. Outcomes are read from the
 * bound objects through Shown or from the nodes through Look, and the two can differ on purpose.
 * Numeric badges need no Update, as they refresh during the event itself.
 */
using Platform.Json;
using Platform.UI;
using Velmar.Tests.messaging;

namespace Velmar.Tests.ui.badges;

/// <summary>The badge trees on fresh tables and buses, with dot objects that carry the "color" controller.</summary>
public sealed class BadgeTreeTests : MessagingFixture
{
    /// <summary>
    /// Flags behind the predicates; an id without an entry counts as false.
    /// </summary>
    private readonly Dictionary<string, bool> red = [];
    private readonly Dictionary<string, bool> yellow = [];

    public BadgeTreeTests()
    {
        // Both centers are static singletons, so nodes left by an earlier case would otherwise
        // still be there.
        LRedPointCenter.Dispose();
        LYellowPointCenter.Dispose();
    }

    private static LRedPointCenter Tree => LRedPointCenter.Instance;

    /// <summary>
    /// The flag is looked up when the tree asks, so a test may set it after registering the node.
    /// </summary>
    private Func<bool> Red(string id) => () => red.GetValueOrDefault(id);

    private Func<bool> Yellow(string id) => () => yellow.GetValueOrDefault(id);

    /// <summary>
    /// Page order matters: Shown takes the page whose index equals PointTypeEnum.RedPoint as red
    /// and any other as yellow.
    /// </summary>
    private static UiComponent Dot()
    {
        var dot = new UiComponent();
        dot.AddController(new UiController("color", ["red", "yellow"]));
        return dot;
    }

    // "on red", "on yellow" or "off", as the dot object shows it.
    private static string Shown(UiComponent dot) =>
        !dot.Visible ? "off" : dot.GetController("color")!.SelectedIndex == PointTypeEnum.RedPoint ? "on red" : "on yellow";

    /// <summary>
    /// Reads the node's own state, whatever its objects show. Single throws for an id the tree does
    /// not know.
    /// </summary>
    private string Look(string id)
    {
        var node = Tree.GetPointList([id]).Single();
        return !node.IsActive() ? "off" : node.PointType == PointTypeEnum.RedPoint ? "on red" : "on yellow";
    }

    /// <summary>
    /// The chain is K under P under R. R is only named as a parent and never added itself, yet it
    /// must take a dot and light up.
    /// </summary>
    [Fact]
    public void A_red_leaf_lights_every_ancestor_and_its_port_puts_them_out_again()
    {
        Tree.AddRedPoint("K", Red("K"), ["kChanged"], "P");
        Tree.AddRedPoint("P", null, ["pChanged"], "R");
        var dots = new[] { "K", "P", "R" }.ToDictionary(id => id, _ => Dot());
        foreach (var (id, dot) in dots) Tree.AddRedPointObj(id, dot);
        red["K"] = true;
        var arrows = 0;
        NotiCenter.AddEventListener(LRedPointCenter.UpdateMainRedArrow, () => arrows++);

        // New nodes start dirty, so the first pass needs no event. Three nodes change, but the
        // main arrow is told once for the pass.
        Tree.Update();
        Assert.Equal(["on red", "on red", "on red"], dots.Values.Select(Shown));
        Assert.Equal(1, arrows);

        red["K"] = false;
        // Only K's port fires; P and R have no predicate and must go out because their child did.
        NotiCenter.DispatchEvent<JsonData?>("kChanged", null);
        Tree.Update();
        Assert.Equal(["off", "off", "off"], dots.Values.Select(Shown));

        // Nothing dirty: no pass, no arrow event.
        Tree.Update();
        Assert.Equal(2, arrows);
    }

    /// <summary>
    /// Red wins over yellow wherever it comes from: in the first row the parent's own yellow gives
    /// way to the child's red, and in the third its own red stands against the child's yellow.
    /// </summary>
    [Theory]
    // own red, own yellow, child red, child yellow -> the parent's dot, after a normal pass and after a parent pass
    [InlineData(false, true, true, false, "on red")]
    [InlineData(false, true, false, true, "on yellow")]
    [InlineData(true, false, false, true, "on red")]
    [InlineData(false, true, false, false, "on yellow")]
    [InlineData(false, false, false, true, "on yellow")]
    [InlineData(false, false, false, false, "off")]
    public void A_parent_shows_its_own_dot_or_its_childrens_and_an_own_dot_survives_the_parent_pass(
        bool ownRed, bool ownYellow, bool childRed, bool childYellow, string expected)
    {
        // The cast picks the overload with a single parent id, and null there makes P a root.
        Tree.AddRedPoint("P", Red("P"), Yellow("P"), ["p"], (string?)null);
        Tree.AddRedPoint("C", Red("C"), Yellow("C"), ["c"], "P");
        Tree.AddRedPoint("D", Red("D"), ["d"], "P");
        (red["P"], yellow["P"], red["C"], yellow["C"]) = (ownRed, ownYellow, childRed, childYellow);
        Tree.UpdateAllRedShow();
        Tree.Update();
        Assert.Equal(expected, Look("P"));

        // A sibling lights and goes out again: each change runs the parent pass on P, never its own predicates.
        red["D"] = true;
        NotiCenter.DispatchEvent<JsonData?>("d", null);
        Tree.Update();
        Assert.Equal("on red", Look("P"));
        red["D"] = false;
        NotiCenter.DispatchEvent<JsonData?>("d", null);
        Tree.Update();
        // In the fourth row P goes from yellow to red and back to yellow. No child is lit at the
        // end, so that yellow can only come from P's own state, kept through the parent passes.
        Assert.Equal(expected, Look("P"));
    }

    [Fact]
    public void A_child_that_changes_colour_while_shown_takes_its_ancestors_dots_along()
    {
        Tree.AddRedPoint("K", Red("K"), Yellow("K"), ["kChanged"], "P");
        Tree.AddRedPoint("P", null, ["pChanged"], "R");
        var dots = new[] { "K", "P", "R" }.ToDictionary(id => id, _ => Dot());
        foreach (var (id, dot) in dots) Tree.AddRedPointObj(id, dot);
        // This flag stays true to the end, so K is red while its red flag is set and falls back to
        // yellow, not to off.
        yellow["K"] = true;
        Tree.Update();
        Assert.Equal(["on yellow", "on yellow", "on yellow"], dots.Values.Select(Shown));

        // K stays shown; only its colour changes, and the parent pass carries it up.
        foreach (var (isRed, look) in new[] { (true, "on red"), (false, "on yellow") })
        {
            red["K"] = isRed;
            NotiCenter.DispatchEvent<JsonData?>("kChanged", null);
            Tree.Update();
            Assert.Equal([look, look, look], dots.Values.Select(Shown));
        }
    }

    /// <summary>
    /// Leaf reaches top along two paths. Top has no predicate and reads its children, so it comes
    /// out right in one Update only if left and right were refreshed before it.
    /// </summary>
    [Fact]
    public void A_node_under_several_parents_lights_them_all_and_the_direct_parents_are_refreshed_first()
    {
        Tree.AddRedPoint("top", null, ["t"], (string?)null);
        Tree.AddRedPoint("left", null, ["l"], "top");
        Tree.AddRedPoint("right", null, ["r"], "top");
        Tree.AddRedPoint("leaf", Red("leaf"), ["x"], ["left", "right"]);
        // Uses up the dirty state of the new nodes, so that the next pass is owed to the event
        // alone.
        Tree.Update();
        red["leaf"] = true;
        NotiCenter.DispatchEvent<JsonData?>("x", null);
        Tree.Update();
        Assert.Equal(["on red", "on red", "on red"], new[] { "left", "right", "top" }.Select(Look));
        Assert.True(Tree.IsRedPointActive("top"));
        // An unknown id reads as inactive instead of throwing.
        Assert.False(Tree.IsRedPointActive("missing"));
    }

    /// <summary>
    /// With "a" as the port's key, an object holding "a" counts and one holding only "b" does not.
    /// An array containing the text "a" does not count either, while an event without data does.
    /// </summary>
    [Theory]
    [InlineData("""{"b":1}""", false)]
    [InlineData("""{"a":1}""", true)]
    [InlineData("[\"a\"]", false)]
    [InlineData(null, true)]
    public void A_port_with_data_keys_counts_only_events_that_hold_one(string? json, bool dirty)
    {
        Tree.AddRedPoint("K", Red("K"), ["changed"], (string?)null, new Dictionary<string, string[]> { ["changed"] = ["a"] });
        // Settles K as clean and off, so it can become active below only if the event marked it
        // dirty.
        Tree.UpdateRedShowByKey("K");
        Tree.Update();
        red["K"] = true;
        NotiCenter.DispatchEvent("changed", json == null ? null : JsonData.Parse(json));
        Tree.Update();
        Assert.Equal(dirty, Tree.IsRedPointActive("K"));
    }

    [Fact]
    public void A_child_on_the_parents_port_takes_that_port_over_and_a_second_parent_is_appended()
    {
        Tree.AddRedPoint("P", Red("P"), ["shared", "own"], (string?)null);
        Tree.AddRedPoint("C", Red("C"), ["shared"], "P");
        // Two nodes name this port but one handler may remain. Invocation lists are summed because
        // a single delegate can hold several handlers.
        Assert.Equal(1, NotiCenter.CollectDelegate("shared").Sum(d => d.GetInvocationList().Length));
        Assert.Single(NotiCenter.CollectDelegate("own"));

        // Adding a known id again keeps the parent it has and appends the new one; Q comes into
        // being through the link.
        Tree.AddRedPoint("C", Red("C"), ["shared"], "Q");
        Assert.Equal(["P", "Q"], Tree.GetPointList(["C"]).Single().ParentIds!);
        Assert.Equal(["C"], Tree.GetPointList(["Q"]).Single().Children);
    }

    /// <summary>
    /// With A under B and B under C, putting C under A would close the ring. Only that link is
    /// dropped: "top" from the same list is accepted, and A keeps B when its link to itself is
    /// refused.
    /// </summary>
    [Fact]
    public void A_parent_link_that_would_close_a_cycle_is_refused_and_the_tree_still_works()
    {
        Tree.AddRedPoint("A", Red("A"), ["a"], "B");
        Tree.AddRedPoint("B", null, ["b"], "C");
        Tree.AddRedPoint("C", null, ["c"], ["A", "top"]);
        Tree.AddRedPoint("A", Red("A"), ["a"], "A");
        Assert.Equal(["top"], Tree.GetPointList(["C"]).Single().ParentIds!);
        Assert.Equal(["B"], Tree.GetPointList(["A"]).Single().ParentIds!);

        // The signal has to travel A, B, C, top, which would fail if a refused link had damaged
        // the chain.
        red["A"] = true;
        NotiCenter.DispatchEvent<JsonData?>("a", null);
        Tree.Update();
        Assert.True(Tree.IsRedPointActive("top"));
    }

    [Fact]
    public void A_bound_dot_follows_its_node_and_a_replaced_one_keeps_its_last_look()
    {
        Tree.AddRedPoint("K", Red("K"), Yellow("K"), ["k"], (string?)null);
        var first = Dot();
        var second = Dot();
        Tree.AddRedPointObj("K", first);
        // A second add joins the first dot, whereas SetRedPointObj below puts its dot in place of
        // both.
        Tree.AddRedPointObj("K", second);
        yellow["K"] = true;
        Tree.Update();
        Assert.Equal(("on yellow", "on yellow"), (Shown(first), Shown(second)));

        var only = Dot();
        Tree.SetRedPointObj("K", only);
        red["K"] = true;
        NotiCenter.DispatchEvent<JsonData?>("k", null);
        Tree.Update();
        // The node is red by now; the two replaced dots still show yellow because nothing updates
        // them any more.
        Assert.Equal(("on yellow", "on yellow", "on red"), (Shown(first), Shown(second), Shown(only)));
        Assert.False(Tree.ContainsRedObj("K", first));

        // A disposed dot is skipped; removing the node keeps the tree working without it.
        only.Dispose();
        red["K"] = false;
        NotiCenter.DispatchEvent<JsonData?>("k", null);
        Tree.Update();
        // Removal must also take the node's handler off port "k", so the event that follows
        // reaches nobody.
        Tree.RemoveRedPoint("K");
        NotiCenter.DispatchEvent<JsonData?>("k", null);
        Tree.Update();
        Assert.Empty(Tree.GetPointList(["K"]));
        Assert.Empty(NotiCenter.CollectDelegate("k"));
    }

    [Fact]
    public void A_numeric_badge_shows_its_count_hides_at_zero_and_drops_disposed_objects()
    {
        var count = 0;
        var label = new UiTextField();
        var gone = new UiTextField();
        var badges = LYellowPointCenter.Instance;
        badges.AddYellowPoint("mail", () => count, ["mailChanged"]);
        // The id is taken, so this predicate is not used: the label below reads 12, not 99.
        badges.AddYellowPoint("mail", () => 99, ["other"]);
        badges.AddYellowPointObj("mail", label);
        badges.AddYellowPointObj("mail", gone);
        // Binding shows the current count at once, and a count of zero hides the label.
        Assert.False(label.Visible);

        count = 12;
        // Disposed while still bound, so the refresh has to pass over it and still reach the other
        // label.
        gone.Dispose();
        NotiCenter.DispatchEvent<JsonData?>("mailChanged", null);
        Assert.Equal((true, "12"), (label.Visible, label.Text));
        count = 0;
        NotiCenter.DispatchEvent<JsonData?>("mailChanged", null);
        Assert.False(label.Visible);

        badges.RemoveYellowPoint("mail", null, null);
        Assert.Empty(NotiCenter.CollectDelegate("mailChanged"));
    }
    /// <summary>
    /// RefreshAll paints the state a node holds and asks predicates only for dirty nodes.
    /// </summary>
    [Fact]
    public void RefreshAll_shows_a_clean_nodes_kept_state_again_and_tells_the_main_view()
    {
        Tree.AddRedPoint("K", Red("K"), ["k"], (string?)null);
        var dot = Dot();
        Tree.AddRedPointObj("K", dot);
        red["K"] = true;
        Tree.Update();
        var arrows = 0;
        NotiCenter.AddEventListener(LRedPointCenter.UpdateMainRedArrow, () => arrows++);

        // No port fired: the node stays clean and keeps its red dot, which is shown again.
        red["K"] = false;
        // Hidden behind the tree's back, so a visible dot afterwards proves it was painted again.
        dot.Visible = false;
        Tree.RefreshAll();
        Assert.Equal(("on red", 1), (Shown(dot), arrows));

        // A dirty node is recomputed first.
        Tree.UpdateRedShowByKey("K");
        Tree.RefreshAll();
        // One more arrow event, although this call both recomputed and repainted.
        Assert.Equal(("off", 2), (Shown(dot), arrows));
    }

    /// <summary>
    /// Node A holds a, gone and after, in that order. Hiding stops at gone, so after keeps its red
    /// look; B has a list of its own and is hidden all the same.
    /// </summary>
    [Fact]
    public void Closing_all_dots_hides_each_nodes_objects_up_to_the_first_one_gone()
    {
        Tree.AddRedPoint("A", Red("A"), ["a"], (string?)null);
        Tree.AddRedPoint("B", Red("B"), ["b"], (string?)null);
        var (a, gone, after, b) = (Dot(), Dot(), Dot(), Dot());
        foreach (var dot in new[] { a, gone, after }) Tree.AddRedPointObj("A", dot);
        Tree.AddRedPointObj("B", b);
        (red["A"], red["B"]) = (true, true);
        Tree.Update();
        gone.Dispose();

        Tree.ClosedAllRedPoint();
        Assert.Equal(("off", "on red", "off"), (Shown(a), Shown(after), Shown(b)));
        // Hiding does not change the nodes' state.
        Assert.True(Tree.IsRedPointActive("A") && Tree.IsRedPointActive("B"));
    }

    /// <summary>
    /// Unbinding takes out just the named dot: second stays red when K goes off, while first and
    /// third follow.
    /// </summary>
    [Fact]
    public void An_unbound_dot_keeps_its_last_look_while_the_node_goes_on()
    {
        Tree.AddRedPoint("K", Red("K"), ["k"], (string?)null);
        var (first, second, third) = (Dot(), Dot(), Dot());
        foreach (var dot in new[] { first, second, third }) Tree.AddRedPointObj("K", dot);
        red["K"] = true;
        Tree.Update();

        Tree.RemoveRedPointObj("K", second);
        Assert.Equal((true, false, true), (Tree.ContainsRedObj("K", first), Tree.ContainsRedObj("K", second), Tree.ContainsRedObj("K", third)));
        red["K"] = false;
        NotiCenter.DispatchEvent<JsonData?>("k", null);
        Tree.Update();
        Assert.Equal(("off", "on red", "off"), (Shown(first), Shown(second), Shown(third)));

        // Drops the bindings but not the node, which still turns red below without a dot to show
        // it.
        Tree.ClearRedPointObjs("K");
        red["K"] = true;
        NotiCenter.DispatchEvent<JsonData?>("k", null);
        Tree.Update();
        Assert.Equal(("off", "on red", "off"), (Shown(first), Shown(second), Shown(third)));
        Assert.True(Tree.IsRedPointActive("K"));
    }

    [Fact]
    public void Clearing_the_trees_drops_every_node_its_pending_passes_and_every_numeric_badge()
    {
        Tree.AddRedPoint("K", Red("K"), ["k"], "P");
        var dot = Dot();
        Tree.AddRedPointObj("K", dot);
        var arrows = 0;
        NotiCenter.AddEventListener(LRedPointCenter.UpdateMainRedArrow, () => arrows++);
        red["K"] = true;

        // Called while K is still waiting for its first pass, so that pass has to be dropped too:
        // no arrow event comes and the dot stays off.
        Tree.ClearAllRed();
        Tree.Update();
        Assert.Equal((0, "off"), (arrows, Shown(dot)));
        // Unknown ids are left out of the list. P was known only as K's parent and is gone as
        // well.
        Assert.Empty(Tree.GetPointList(["K", "P"]));
        Assert.False(Tree.IsRedPointActive("K"));

        var badges = LYellowPointCenter.Instance;
        var (kept, unbound, cleared) = (new UiTextField(), new UiTextField(), new UiTextField());
        var count = 3;
        badges.AddYellowPoint("mail", () => count, ["mailChanged"]);
        badges.AddYellowPoint("bag", () => count, ["bagChanged"]);
        badges.AddYellowPointObj("mail", kept);
        badges.AddYellowPointObj("mail", unbound);
        badges.AddYellowPointObj("bag", cleared);
        badges.RemoveYellowPointObj("mail", unbound);
        badges.ClearYellowPointObjs("bag");
        count = 7;
        NotiCenter.DispatchEvent<JsonData?>("mailChanged", null);
        NotiCenter.DispatchEvent<JsonData?>("bagChanged", null);
        // All three labels were painted with 3 when bound; only the one still bound follows the
        // change to 7.
        Assert.Equal(("7", "3", "3"), (kept.Text, unbound.Text, cleared.Text));

        badges.ClearAllRYellow();
        var late = new UiTextField();
        badges.AddYellowPointObj("mail", late);
        count = 9;
        NotiCenter.DispatchEvent<JsonData?>("mailChanged", null);
        // With "mail" gone, its event no longer reaches kept, which stays at 7 although the count
        // is 9, and a label bound to the unknown id is not shown.
        Assert.Equal(("7", false), (kept.Text, late.Visible));
        // A badge added again after the clear is a new one.
        badges.AddYellowPoint("mail", () => 4, ["mailChanged"]);
        // Binding alone paints the 4; no event is needed.
        badges.AddYellowPointObj("mail", late);
        Assert.Equal((true, "4"), (late.Visible, late.Text));
    }
}
