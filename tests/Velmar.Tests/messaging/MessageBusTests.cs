/*
 * Covers three independent helpers. MsgDispatcher keeps ordered handlers under a name in static
 * state, which the fixture clears. Context holds services and factories in order and answers with
 * the first that fits the requested type. CommandManager records commands and player data against
 * a time that moves on with CommandUpdate.
 */
namespace Velmar.Tests.messaging;

public class MessageBusTests : MessagingFixture
{
    [Fact]
    public void HandlersRunInOrderAndTheNameStaysRegistered()
    {
        var got = new List<object?>();
        Action<object?> h = got.Add;
        Action<object?> second = o => got.Add("second");
        // Sending a name that nobody registered does nothing.
        MsgDispatcher.Send("never", 1);
        MsgDispatcher.Register("m", h);
        MsgDispatcher.Register("m", second);
        MsgDispatcher.Register("m", h);
        MsgDispatcher.Send("m", 7);
        Assert.Equal([7, "second", 7], got);

        got.Clear();
        // One call removes one occurrence, the last: h, second, h becomes h, second. The next call
        // removes the remaining h.
        MsgDispatcher.UnRegister("m", h);
        MsgDispatcher.Send("m", 6);
        Assert.Equal([6, "second"], got);
        got.Clear();
        MsgDispatcher.UnRegister("m", h);
        MsgDispatcher.Send("m", 8);
        Assert.Equal(["second"], got);
        MsgDispatcher.UnRegister("m", second);
        MsgDispatcher.Send("m", 9);
        Assert.Equal(["second"], got);
        // A name outlives its last handler, and only UnRegisterAll takes it away. Unregistering
        // from an absent name, as below, is harmless.
        Assert.True(MsgDispatcher.IsRegistered("m"));

        MsgDispatcher.UnRegisterAll("m");
        Assert.False(MsgDispatcher.IsRegistered("m"));
        MsgDispatcher.UnRegister("m", h);
    }

    [Fact]
    public void AThrowingHandlerEndsTheSend()
    {
        var later = 0;
        MsgDispatcher.Register("m", _ => throw new FormatException());
        MsgDispatcher.Register("m", _ => later++);
        Assert.Throws<FormatException>(() => MsgDispatcher.Send("m", null));
        Assert.Equal(0, later);
    }

    private class Service { }
    private sealed class Derived : Service { }

    [Fact]
    public void LazyFactoriesRunOnceAndAreReplacedInPlace()
    {
        var runs = 0;
        var plain = new Service();
        // The factory stands before the plain service. Its product must take its place in the
        // list: if it were added at the end, the second request would find the plain service
        // first.
        var ctx = Context.Create([Context.With(_ => { runs++; return new Derived(); }), plain]);

        var first = ctx.GetService<Service>();
        var second = ctx.GetService<Service>();
        Assert.IsType<Derived>(first);
        Assert.Same(first, second);
        Assert.Equal(1, runs);
        Assert.Null(ctx.GetService<string>());
    }

    [Fact]
    public void ReplaceLeavesFactoriesAndAddsNothing()
    {
        var runs = 0;
        var ctx = (Context)Context.Create([Context.With(_ => { runs++; return new Service(); })]);
        // Neither call changes anything: a factory that has not run is no match for a replacement,
        // and a service without a match is not added. That runs is 1 below proves the factory
        // survived.
        ctx.ReplaceService(new Service());
        ctx.ReplaceService("text");
        Assert.Equal(1, ctx.Count);
        Assert.NotNull(ctx.GetService<Service>());
        Assert.Equal(1, runs);

        var s = new Service();
        ctx.AddService(s);
        ctx.AddService(s);
        // Removes only one of the two equal entries, so the count is 1 + 2 - 1 = 2. The
        // replacement then takes the first fitting place, that of the factory's product, and
        // removing it uncovers s.
        ctx.RemoveService(s);
        Assert.Equal(2, ctx.Count);
        var replacement = new Derived();
        ctx.ReplaceService<Service>(replacement);
        Assert.Same(replacement, ctx.GetService<Service>());
        ctx.RemoveService(replacement);
        Assert.Same(s, ctx.GetService<Service>());
        Assert.Equal(1, ctx.Count);
    }

    [Fact]
    public void NullServicesAreRefusedByName()
    {
        var ctx = (Context)Context.Create(null);
        Assert.Equal("service", Assert.Throws<ArgumentNullException>(() => ctx.AddService(null!)).ParamName);
        Assert.Equal("service", Assert.Throws<ArgumentNullException>(() => ctx.RemoveService(null!)).ParamName);
        Assert.Equal(0, ctx.Count);
    }

    /// <summary>
    /// The scaled number is rounded and divided back: 0.0025 gives 2.5 and goes to the even 2,
    /// 0.0035 gives 3.5 and goes to 4.
    /// </summary>
    [Theory]
    [InlineData(0.0025f, 0.002)]
    [InlineData(0.0035f, 0.004)]
    [InlineData(1.2345f, 1.234)]
    [InlineData(1.2355f, 1.236)]
    [InlineData(-0.0005f, -0.0)]
    public void SetDoubleRoundsInSinglePrecisionHalvesToEven(float num, double expected) =>
        Assert.Equal(expected, new CommandManager().SetDouble(num, 1000), 12);

    [Fact]
    public void CommandsAreRecordedBeforeTheyRun()
    {
        var m = new CommandManager();
        for (var i = 0; i < 3; i++) m.CommandUpdate();
        var seen = -1;
        // The action reads the count while it runs and must see 1, its own entry. The plain
        // command after it has no action but is recorded too.
        m.ExecutiveCommand(new PlayerCommand(() => seen = m.CommandSet.Count, "jump"));
        m.ExecutiveCommand(new BaseCommand { CommandDes = "idle" });
        var rot = new Vector3Obj(0.12345, 1, 2);
        m.RecordPlayerRoat(rot);
        m.RecordPlayerPos(new Vector3Obj(0.12345, 1.0006, -2));
        m.RecordPlayerAnima("run");

        Assert.Equal(1, seen);
        Assert.Equal(["jump", "idle"], m.CommandSet);
        Assert.Equal(m.SetDouble(3 * Platform.Engine.FrameClock.FixedDeltaTime, 1000), m.mFrameList[0]);
        // Rotations are kept as the same object, unrounded, while positions are rounded to three
        // decimals: 1.0006 becomes 1.001.
        Assert.Same(rot, m.mRoationList[0]);
        Assert.Equal([0.123, 1.001, -2.0], [m.mPosList[0].x, m.mPosList[0].y, m.mPosList[0].z]);
        Assert.Equal(["run"], m.AnimaCommand);
        // No update comes between the records, so all the time lists hold the same single value.
        double[] recordedAt = [m.mFrameList[0]];
        Assert.Equal(recordedAt, m.mAnimaFrameList);
        Assert.Equal(recordedAt, m.mPosFrameList);
        Assert.Equal(recordedAt, m.mRoatFrameList);
    }
}
