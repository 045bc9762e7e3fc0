/*
 * Specifies a timer that holds a list of times with matching actions, a clock and the index of the
 * next entry. Run adds its step to the clock and fires the entries whose time has come; ChangeTime
 * sets the clock and fires at most one; SetTimer and RentrunToZero start over. Most tests build
 * their timer through Recording, so the list of fired indices shows both order and number.
 */
namespace Velmar.Tests.world;

public class EventTimerTests
{
    /// <summary>A timer over <paramref name="times"/> whose actions record their index in <paramref name="fired"/>.</summary>
    private static EventTimer Recording(float[] times, List<int> fired) =>
        new(times, times.Select((_, i) => (Action?)(() => fired.Add(i))).ToArray());

    [Fact]
    public void Run_fires_each_action_once_when_its_time_comes_in_order()
    {
        var fired = new List<int>();
        var timer = Recording([0f, 0.5f, 1f], fired);

        // The clock stands at 0.016, 0.616 and 2.616 after the first three calls, passing one
        // entry each time; the last call finds none left.
        timer.Run(0.016f);
        Assert.Equal([0], fired);
        timer.Run(0.6f);
        Assert.Equal([0, 1], fired);
        timer.Run(2f);
        timer.Run(5f);
        Assert.Equal([0, 1, 2], fired);
        Assert.Equal(3, timer.Index);
    }

    /// <summary>
    /// The rows cover equal times, a step of zero, steps that leap past several times, and small
    /// steps whose float sum creeps up on them.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 0f }, new[] { 0f })]
    [InlineData(new[] { 0.1f, 0.2f, 0.3f }, new[] { 0.05f, 0.05f, 0.05f, 0.05f, 0.05f, 0.05f, 0.05f })]
    [InlineData(new[] { 0.1f, 0.2f, 0.3f }, new[] { 10f, 10f })]
    [InlineData(new[] { 1f, 1f, 2f }, new[] { 0.99f, 0.01f, 0.5f, 0.5f, 3f })]
    public void Every_action_fires_exactly_once_whatever_the_steps(float[] times, float[] steps)
    {
        var fired = new List<int>();
        var timer = Recording(times, fired);
        foreach (var step in steps) timer.Run(step);
        Assert.Equal(Enumerable.Range(0, times.Length), fired);
    }

    [Fact]
    public void Empty_entries_are_counted_as_fired()
    {
        var fired = new List<int>();
        // A null action advances the index like any other, so it does not block the entries behind
        // it.
        var timer = new EventTimer([0f, 0f, 0f], [null, () => fired.Add(1), null]);
        timer.Run(0);
        Assert.Equal([1], fired);
        Assert.Equal(3, timer.Index);
    }

    [Fact]
    public void ChangeTime_fires_at_most_one_action_and_Run_catches_up()
    {
        var fired = new List<int>();
        var timer = Recording([0f, 1f, 2f], fired);

        timer.ChangeTime(5);
        Assert.Equal([0], fired);
        Assert.Equal(5f, timer.Timer);
        timer.Run(0);
        Assert.Equal([0, 1, 2], fired);
    }

    [Fact]
    public void ChangeTime_back_keeps_the_index_and_fires_only_a_time_reached()
    {
        var fired = new List<int>();
        var timer = Recording([0.5f, 1f, 2f], fired);
        timer.ChangeTime(0.4f);
        Assert.Empty(fired);
        timer.ChangeTime(0.5f);   // exactly on the time
        timer.ChangeTime(0.2f);   // back: nothing fires, nothing fires again
        Assert.Equal([0], fired);
        Assert.Equal((1, 0.2f), (timer.Index, timer.Timer));
        // 0.2 plus 0.8 reaches 1, so the second entry fires; the first does not repeat, because
        // moving the clock back left the index alone.
        timer.Run(0.8f);
        Assert.Equal([0, 1], fired);
    }

    [Fact]
    public void SetTimer_starts_over_with_as_many_actions_as_it_is_given()
    {
        var fired = new List<int>();
        var timer = Recording([0f, 1f], fired);
        timer.Run(1.5f);
        // More times than actions: the actions count.
        timer.SetTimer([0.5f, 0.5f, 0.5f, 0.5f], [() => fired.Add(7), () => fired.Add(8)]);
        Assert.Equal((0, 0f), (timer.Index, timer.Timer));
        timer.Run(0.4f);
        Assert.Equal([0, 1], fired);
        // 0.4 and 0.1 reach 0.5, where both actions are due together; the two surplus times have
        // no action, so the index ends at 2.
        timer.Run(0.1f);
        timer.Run(5f);
        Assert.Equal([0, 1, 7, 8], fired);
        Assert.Equal(2, timer.Index);
    }

    [Fact]
    public void RentrunToZero_fires_the_same_actions_again()
    {
        var fired = new List<int>();
        var timer = Recording([0f, 0.5f], fired);
        timer.Run(1);
        timer.RentrunToZero();
        Assert.Equal(0f, timer.Timer);
        timer.Run(1);
        Assert.Equal([0, 1, 0, 1], fired);
    }

    [Fact]
    public void An_action_that_drives_its_own_timer_sees_the_next_entry()
    {
        var fired = new List<int>();
        EventTimer timer = null!;
        // The index has to move on before the action is called: the inner Run then fires entry 1,
        // and the outer one finds only the entry at 9. Otherwise the first action would call
        // itself without end.
        timer = new EventTimer([0f, 0f, 9f], [() => { fired.Add(0); timer.Run(0); }, () => fired.Add(1), () => fired.Add(2)]);
        timer.Run(0);
        Assert.Equal([0, 1], fired);
    }

    [Fact]
    public void An_empty_timer_only_moves_its_clock()
    {
        var timer = new EventTimer();
        timer.Run(1.5f);
        Assert.Equal(1.5f, timer.Timer);
        timer.ChangeTime(3);
        Assert.Equal(3f, timer.Timer);
        Assert.Equal(0, timer.Index);
    }
}
