/*
 * Checks EventCenter, which keeps one chain of listeners for a key and calls it only with the
 * argument types its first listener fixed. A key is a MyEventType member, its name or its number
 * as text, and all three lead to the same chain. A delayed broadcast that finds no chain is stored
 * and replayed to the next listener while that listener is being added. The tests therefore depend
 * on the order of add, remove and broadcast, and on the empty state the fixture gives them. The
 * last one runs frames to see when ObjBroadcaster announces an object.
 */
using System.Numerics;
using Platform.Engine;

namespace Velmar.Tests.messaging;

public class EventCenterTests : MessagingFixture
{
    [Fact]
    public void AChainKeepsItsFirstTypeAndBroadcastsOfAnotherTypeReachNobody()
    {
        var got = new List<string>();
        // The first listener fixes the chain to int. The two adds that follow are refused without
        // an exception, so the text and object listeners never run.
        EventCenter.AddListener(MyEventType.Play2DSound, (int id) => got.Add("int " + id));
        EventCenter.AddListener(MyEventType.Play2DSound, (string s) => got.Add("text " + s));
        EventCenter.AddListener(MyEventType.Play2DSound, (object o) => got.Add("object"));

        EventCenter.Broadcast(MyEventType.Play2DSound, 1015);
        EventCenter.Broadcast(MyEventType.Play2DSound, "x");
        // A long is not converted to int, so this reaches nobody. Removing a listener of another
        // type, on the next line, is likewise ignored.
        EventCenter.Broadcast(MyEventType.Play2DSound, 1015L);
        EventCenter.RemoveListener(MyEventType.Play2DSound, (string s) => { });
        // The text 57 is the number of Play2DSound, so this reaches the int listener and gives the
        // second entry, "int 7".
        EventCenter.Broadcast("57", 7);

        Assert.Equal(["int 1015", "int 7"], got);
    }

    [Fact]
    public void AnObjectChainDoesNotHearTextBroadcasts()
    {
        var calls = 0;
        // C# would let an Action of object stand in for an Action of string, but the chain is
        // matched by exact type. The call with "run" is typed as string and misses; only the call
        // that names object as its type argument is heard.
        EventCenter.AddListener(MyEventType.PlayerStateChange, (object _) => calls++);
        EventCenter.Broadcast(MyEventType.PlayerStateChange, "run");
        EventCenter.Broadcast<object>(MyEventType.PlayerStateChange, "run");
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DelayedBroadcastGoesToTheFirstListenerDuringItsAdd()
    {
        var got = new List<Vector3>();
        // Only one broadcast waits for a key: the second replaces the first. The first listener
        // receives (2, 0, 0) inside AddListener, and the second listener, which would record (-2,
        // 0, 0), receives nothing.
        EventCenter.DelayBroadcast(MyEventType.PlayerPos, new Vector3(1, 0, 0));
        EventCenter.DelayBroadcast(MyEventType.PlayerPos, new Vector3(2, 0, 0));
        EventCenter.AddListener(MyEventType.PlayerPos, (Vector3 p) => got.Add(p));
        EventCenter.AddListener(MyEventType.PlayerPos, (Vector3 p) => got.Add(-p));
        Assert.Equal([new Vector3(2, 0, 0)], got);
    }

    [Fact]
    public void DelayedBroadcastWhileAnotherTypeListensIsNeitherCalledNorStored()
    {
        var calls = 0;
        Action<int> counted = _ => calls++;
        EventCenter.AddListener(MyEventType.HeadPos, counted);
        EventCenter.DelayBroadcast(MyEventType.HeadPos, "x");
        // The chain must be emptied first, because its int type would keep the text listener below
        // from joining and the test would then prove nothing about storage.
        EventCenter.RemoveListener(MyEventType.HeadPos, counted);
        EventCenter.Broadcast(MyEventType.HeadPos, 1);
        Assert.Equal(0, calls);

        // With the chain gone a text listener may join; a stored broadcast would reach it during the add.
        var later = new List<string>();
        EventCenter.AddListener(MyEventType.HeadPos, (string s) => later.Add(s));
        EventCenter.Broadcast(MyEventType.HeadPos, "y");
        Assert.Equal(["y"], later);
    }

    [Fact]
    public void RemovingTheLastListenerMakesTheNextDelayedBroadcastWaitAgain()
    {
        // Removing the only listener drops the chain, so the delayed calls after it are stored
        // again. ClearDelay discards the 5, and the add then delivers only the 6.
        var got = new List<int>();
        Action<int> a = got.Add;
        EventCenter.AddListener(MyEventType.MonsterDead, a);
        EventCenter.RemoveListener(MyEventType.MonsterDead, a);
        EventCenter.DelayBroadcast(MyEventType.MonsterDead, 5);
        EventCenter.ClearDelay(MyEventType.MonsterDead);
        EventCenter.DelayBroadcast(MyEventType.MonsterDead, 6);
        EventCenter.AddListener(MyEventType.MonsterDead, a);
        Assert.Equal([6], got);

        // A clear drops waiting broadcasts with the chains.
        EventCenter.DelayBroadcast(MyEventType.FullHp, 7);
        EventCenter.ClearAllListener();
        // The result is still 6 alone: had the 7 outlived the clear, this add would have delivered
        // it.
        EventCenter.AddListener(MyEventType.FullHp, a);
        Assert.Equal([6], got);
    }

    [Fact]
    public void RemovalTakesTheLastOccurrenceAndABroadcastCallsTheChainItStartedWith()
    {
        var got = new List<string>();
        Action<int> a = _ => got.Add("a");
        Action<int> late = _ => got.Add("late");
        Action<int> added = _ => got.Add("added");
        // Changes the chain while it is being called. Delegates are immutable, so the running
        // broadcast keeps the list it began with: late is still called although removed, and added
        // has to wait for a later broadcast.
        Action<int> changer = _ =>
        {
            got.Add("changer");
            EventCenter.RemoveListener(MyEventType.PlayerHit, late);
            EventCenter.AddListener(MyEventType.PlayerHit, added);
        };
        EventCenter.AddListener(MyEventType.MonsterCurHp, a);
        EventCenter.AddListener(MyEventType.MonsterCurHp, (int _) => got.Add("b"));
        EventCenter.AddListener(MyEventType.MonsterCurHp, a);
        // The chain is a, b, a. Taking out the last a leaves a, b; taking out the first would
        // leave b, a.
        EventCenter.RemoveListener(MyEventType.MonsterCurHp, a);
        EventCenter.Broadcast(MyEventType.MonsterCurHp, 0);
        Assert.Equal(["a", "b"], got);

        got.Clear();
        EventCenter.AddListener(MyEventType.PlayerHit, changer);
        EventCenter.AddListener(MyEventType.PlayerHit, late);
        EventCenter.Broadcast(MyEventType.PlayerHit, 0);
        Assert.Equal(["changer", "late"], got);
    }

    [Fact]
    public void DelayedBroadcastsOfEveryArityGoOnceToTheFirstListenerAddedByTextKey()
    {
        // The broadcasts are stored under enum members and the listeners added under the matching
        // names, so delivery also proves that both forms reach one key.
        var got = new List<string>();
        Action a0 = () => got.Add("0");
        Action<int> a1 = a => got.Add($"1:{a}");
        Action<int, int> a2 = (a, b) => got.Add($"2:{a}{b}");
        Action<int, int, int> a3 = (a, b, c) => got.Add($"3:{a}{b}{c}");
        Action<int, int, int, string> a4 = (a, b, c, d) => got.Add($"4:{a}{b}{c}{d}");
        EventCenter.DelayBroadcast(MyEventType.Test);
        EventCenter.DelayBroadcast(MyEventType.MonsterDead, 1);
        EventCenter.DelayBroadcast(MyEventType.UIState, 1, 2);
        EventCenter.DelayBroadcast(MyEventType.CrossStart, 1, 2, 3);
        EventCenter.DelayBroadcast(MyEventType.CrossEnd, 1, 2, 3, "d");

        // Runs twice with the same delegates: first to collect what is waiting, then to show that
        // nothing is left.
        void AddAll()
        {
            EventCenter.AddListener("Test", a0);
            EventCenter.AddListener("MonsterDead", a1);
            EventCenter.AddListener("UIState", a2);
            EventCenter.AddListener("CrossStart", a3);
            EventCenter.AddListener("CrossEnd", a4);
        }
        AddAll();
        Assert.Equal(["0", "1:1", "2:12", "3:123", "4:123d"], got);

        // Delivered broadcasts are gone: the same listeners, removed by text key and added again, hear nothing.
        EventCenter.RemoveListener("Test", a0);
        EventCenter.RemoveListener("MonsterDead", a1);
        EventCenter.RemoveListener("UIState", a2);
        EventCenter.RemoveListener("CrossStart", a3);
        EventCenter.RemoveListener("CrossEnd", a4);
        // A plain broadcast without listeners is lost, not stored. If these two were kept, the
        // next AddAll would deliver them and the count would pass five.
        EventCenter.Broadcast(MyEventType.Test);
        EventCenter.Broadcast(MyEventType.CrossEnd, 1, 2, 3, "d");
        AddAll();
        Assert.Equal(5, got.Count);

        EventCenter.Broadcast("Test");
        EventCenter.Broadcast("MonsterDead", 5);
        EventCenter.Broadcast("UIState", 5, 6);
        // The first five entries come from the delayed deliveries, so the slice holds only what
        // the three text-key broadcasts added.
        Assert.Equal(["0", "1:5", "2:56"], got[5..]);
    }

    [Fact]
    public void AnEnteredTypeWithoutListenersTakesDelayedBroadcastsAsPlain()
    {
        var got = new List<int>();
        // BeforeAddListener does more than check: it enters the key with the callback's type but
        // adds no callback. The delayed broadcast then finds the key present, is treated as plain
        // and is lost, so the add below hears nothing. The last line shows that the entered type
        // also refuses a text listener.
        Assert.True(EventCenter.BeforeAddListener(MyEventType.FullHp, (Action<int>)got.Add));
        EventCenter.DelayBroadcast(MyEventType.FullHp, 1);
        EventCenter.AddListener(MyEventType.FullHp, (Action<int>)got.Add);
        Assert.Empty(got);
        Assert.False(EventCenter.BeforeAddListener(MyEventType.FullHp, (Action<string>)(_ => { })));
    }

    [Fact]
    public void AWaitingBroadcastThatDoesNotFitTheListenerRaisesAndStaysStored()
    {
        var got = new List<string>();
        // Two arguments are waiting, and a listener for one argument cannot take them. The second
        // add raises as well, which shows that the failed delivery did not use up the stored
        // broadcast.
        EventCenter.DelayBroadcast(MyEventType.UIState, 1, 2);
        Action<int> one = a => got.Add("one");
        Action<int> two = a => got.Add("two");
        Assert.Throws<IndexOutOfRangeException>(() => EventCenter.AddListener(MyEventType.UIState, one));
        Assert.Throws<IndexOutOfRangeException>(() => EventCenter.AddListener(MyEventType.UIState, two));
        // Removing the misfit listeners leaves the waiting broadcast for a listener that fits.
        EventCenter.RemoveListener(MyEventType.UIState, two);
        EventCenter.RemoveListener(MyEventType.UIState, one);
        EventCenter.AddListener(MyEventType.UIState, (int a, int b) => got.Add($"fits {a}{b}"));
        Assert.Equal(["fits 12"], got);
        got.Clear();
        EventCenter.ClearAllListener();
        EventCenter.DelayBroadcast(MyEventType.UIState, 1);
        // The stored 1 is a boxed int, which cannot be unboxed as a long. The listeners stay in
        // the chain despite the exceptions, so the broadcast of 9L reaches both.
        Assert.Throws<InvalidCastException>(() => EventCenter.AddListener(MyEventType.UIState, (long a) => got.Add("long")));
        Assert.Throws<InvalidCastException>(() => EventCenter.AddListener(MyEventType.UIState, (long a) => got.Add("again")));
        EventCenter.Broadcast(MyEventType.UIState, 9L);
        Assert.Equal(["long", "again"], got);
    }

    /// <summary>
    /// Enum.Parse would also take surrounding spaces, comma-separated names and undefined numbers
    /// such as -1. Those are refused here, as are names in the wrong case, while leading zeros are
    /// allowed: 056 is the same key as 56.
    /// </summary>
    [Theory]
    [InlineData("Play3DSound", true)]
    [InlineData("56", true)]
    [InlineData("056", true)]
    [InlineData("play3dsound", false)]
    [InlineData(" 56", false)]
    [InlineData("-1", false)]
    [InlineData("125", false)]
    [InlineData("99999999999", false)]
    [InlineData("Play3DSound,Play2DSound", false)]
    [InlineData("", false)]
    public void TextKeysAreExactNamesOrMemberNumbers(string key, bool valid)
    {
        var got = new List<int>();
        if (!valid)
        {
            // Assert.Throws wants exactly ArgumentException, so the number too large for an int
            // must not surface as an OverflowException.
            Assert.Throws<ArgumentException>(() => EventCenter.AddListener(key, (int id, Vector3 _) => got.Add(id)));
            return;
        }
        EventCenter.AddListener(key, (int id, Vector3 _) => got.Add(id));
        EventCenter.Broadcast(MyEventType.Play3DSound, 3, Vector3.One);
        Assert.Equal([3], got);
    }

    [Fact]
    public void AllArities()
    {
        var got = "";
        EventCenter.AddListener(MyEventType.Test, () => got += "0");
        // The ints are summed before they are joined to the text: 1 + 2 + 3 gives "6", and the
        // next listener gives "6d". The key "44" further down is the number of CrossEnd.
        EventCenter.AddListener(MyEventType.CrossStart, (int a, int b, int c) => got += a + b + c);
        EventCenter.AddListener(MyEventType.CrossEnd, (int a, int b, int c, string d) => got += a + b + c + d);
        EventCenter.Broadcast(MyEventType.Test);
        EventCenter.Broadcast("CrossStart", 1, 2, 3);
        EventCenter.Broadcast("44", 1, 2, 3, "d");
        Assert.Equal("066d", got);
    }

    [Fact]
    public void ObjectBroadcasterAnnouncesEnableAtTheNextUpdateAndDisableAtOnce()
    {
        var got = new List<string>();
        EventCenter.AddListener(MyEventType.ObjEnable, (string t, SceneObject o) => got.Add("on " + t + " " + o.Name));
        EventCenter.AddListener(MyEventType.ObjDisable, (string t, SceneObject o) => got.Add("off " + t + " " + o.Name));

        // This object is switched off before a frame has run, so its enable is never announced,
        // while its disable is announced at once.
        var quick = new SceneObject("quick");
        quick.AddComponent<ObjBroadcaster>().m_ObjType = "npc";
        quick.SetActive(false);
        var stays = new SceneObject("stays");
        // Switched off before the component exists, so nothing is announced for it yet. The type
        // is set before activation, and three frames produce a single enable message.
        stays.SetActive(false);
        stays.AddComponent<ObjBroadcaster>().m_ObjType = "fish";
        stays.SetActive(true);
        Assert.Equal(["off npc quick"], got);

        Player.RunFrames(3);
        Assert.Equal(["off npc quick", "on fish stays"], got);
    }
}
