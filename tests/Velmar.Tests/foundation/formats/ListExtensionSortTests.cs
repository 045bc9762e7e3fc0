/*
 * Checks the in-place sorting of lists, by a numeric member of JSON rows, by one element of an
 * array member, and of plain integers. Each row carries a label "n", and Names joins the labels so
 * that one string shows the order after a sort.
 */
using Platform.Json;

namespace Velmar.Tests.foundation.formats;

public class ListExtensionSortTests
{
    private static List<JsonData> Rows(string json) => [.. JsonData.Parse(json)!.Elements.Select(e => e!)];

    private static string Names(List<JsonData> rows) => string.Join(",", rows.Select(r => r.GetValueString("n")));

    [Fact]
    public void SortUp_and_SortDown_order_by_the_number_of_the_member()
    {
        // Ints, a fraction and a numeric text are ordered together by value: -4, 1, 2.5, 3.
        var rows = Rows("[{\"sort\":3,\"n\":\"c\"},{\"sort\":\"1\",\"n\":\"a\"},{\"sort\":2.5,\"n\":\"b\"},{\"sort\":-4,\"n\":\"z\"}]");

        rows.SortUp();
        Assert.Equal("z,a,b,c", Names(rows));
        rows.SortDown();
        Assert.Equal("c,b,a,z", Names(rows));

        var byRank = Rows("[{\"rank\":2,\"n\":\"x\"},{\"rank\":1,\"n\":\"y\"}]");
        byRank.SortUp("rank");
        Assert.Equal("y,x", Names(byRank));
    }

    [Fact]
    public void SortUp_by_an_element_of_the_member()
    {
        // Element 1 is compared as a 32-bit int: 4294967297 is 2^32 + 1 and counts as 1. The keys
        // are then 9, 1 and 3, which gives a, c, b.
        var rows = Rows("[{\"k\":[0,9],\"n\":\"b\"},{\"k\":[5,4294967297],\"n\":\"a\"},{\"k\":[1,3],\"n\":\"c\"}]");

        rows.SortUp("k", 1);

        Assert.Equal("a,c,b", Names(rows));
        rows.SortUp("k", 0);
        Assert.Equal("b,c,a", Names(rows));
    }

    [Fact]
    public void Sorting_raises_the_models_error_for_bad_entries_and_leaves_the_list_as_it_was()
    {
        // Out of order ahead of the bad entry, so a sort that moved entries before it met the bad one shows.
        var missing = Rows("[{\"sort\":2,\"n\":\"a\"},{\"sort\":1,\"n\":\"b\"},{\"n\":\"c\"}]");
        // The default member is "sort". The unchanged order afterwards requires that all keys are
        // read before any row moves.
        Assert.Throws<KeyNotFoundException>(() => missing.SortUp());
        Assert.Equal("a,b,c", Names(missing));

        var notObject = new List<JsonData> { JsonData.NewObject(), new JsonData(1) };
        notObject[0]["sort"] = 1;
        Assert.Throws<InvalidOperationException>(() => notObject.SortDown());

        var fraction = Rows("[{\"k\":[1.5]},{\"k\":[1]}]");
        // An array element must be a whole number, so 1.5 is refused here, although the sort by
        // member accepts 2.5.
        Assert.Throws<InvalidOperationException>(() => fraction.SortUp("k", 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => fraction.SortUp("k", 1));
    }

    [Fact]
    public void Integer_lists()
    {
        var numbers = new List<int> { 3, -1, 2, 2 };
        numbers.SortUp();
        Assert.Equal([-1, 2, 2, 3], numbers);
        numbers.SortDown();
        Assert.Equal([3, 2, 2, -1], numbers);
    }
}
