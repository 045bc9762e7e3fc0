using Platform.Json;

/// <summary>
/// The queue of server events that open a view or play a presentation. Events wait here and are released
/// into <see cref="NotiCenter"/> one at a time, each time the view showing the last one calls
/// <see cref="Dequeue"/>. A request can set the waiting events aside (the stash stack) so that its own
/// come first. A queued event is a JSON object with one member, {name: data}. Main thread only.
/// </summary>
public static class QueueEventCenter
{
    private const string ListEventName = "queueEventCenter";
    private const string StepEggName = "pushStepEgg";
    private const string GuideAnimName = "playGuideAnim";

    private static List<JsonData> sysEventQueue = [];
    private static readonly Stack<List<JsonData>> sysEventQueueStack = new();
    private static bool isPause;

    // The queued-event name list; absent until the script module asks for it.
    private static List<string>? eventNames;

    private static readonly string[] QueuedNames =
    [
        "awardChange", "unionAwardChange", "awardListChange", "eggListChange", "lotteryScoreChange",
        "userScoresChange", "dimensionsChange", "newTaskChange", "newAchievementChange", "newAtlasChange",
        "newFishSpotChange", "newSystemTipChange", "showRolePropertyChange", "bagDataChange", "ysListChange",
        "travelDataChange", "openSystem", "closeSystem", "tipChange", "otherEggChange", "rankDataChange",
        "openCommomTipView", "queueTipChange", "systemOpenTipsChange", "infiniteSettleDataChange",
        "darkRoomDataChange", "specialAchievementChange", "checkGoalTipChange", "unlockLimitMapChange",
        "newTitleIdListChange", "buildEndChange", "pointEggChange", "newSourceEventChange", "mountainAddChange",
        "guideStartAndEnd", "showPortalUnlockInfo", "upTaskLevelChange", "upDragonLevelChange",
        "selectFishingSpotChange", "ysMaxStatusChange", "chooseSkillBook", "ShenYuanJumpLevelOption",
        "skillBookChange", "startAbyssBattle", "adventureBuffListChange", "adventureAwardChange",
        "chooseAbyssLayerChange", "chooseSkillBookChange", "displaySkillBookChange", "newTempleFishChange",
        "popSuggestLeadPanel",
    ];

    // Dropped when nobody is there to show them.
    private static readonly HashSet<string> unRegIgnoreEvents =
    [
        "closeDialogView", "animateChange", "timeLineEventEnd", "returnMainView", "PauseGame", "PauseRecoverGame",
        "openAndCloseUIProtecBg", "closeSystem", "uiWinEnd", "EndPoint_1", "guideChooseListObj",
        "guideClickListItem", "guideClickListItem_2", "clickEnterLevel", "openContentLevel", "nextLevelChange",
        "setUIWinBtnClick", "rankDataChange", "costMoneyChange", "openRecoveryView",
        "automaticGuideClickGoalBtn", "playMovie", "guideClickEnterLevel_2", "guideStartDrawRune",
        "guideClickDrawRuneBtn", "guideClickDrawDoneBtn", "guideClickRuneBackBtn", "rebirthFireChange",
        "trophyCupChange", "closeEndlessRankView", "openEndlessView", "unlockView", "unlockViewTwo",
        "guideClickUpRoleBtn", "playDiscoverBranchAnim", "playThemeLevelRoleAnim", "doNothing", "exitFight",
        "exitPlotFightView", "SetMainTouchMove", "guideClickBack", "fightAnimate", "chatContentChange",
        "pushOption", "playInfuseAuraAnim", "showShoppingLight", "themeLevelCloudMove", "showGoods", "allEggEnd",
        "updateThemeTravelShow", "playBuyGoodsAnim", "emptyEvent", "guideJianGe_ClickQselect", "CollectResEnd",
        "quickExploration", "guideClickBackWithDequeue", "continueDiscoverMapEvent",
    ];

    // Never lost: kept at the front and reported while nobody listens.
    private static readonly HashSet<string> mustDealEvents = ["guideClickRibbonBtn"];

    private static readonly EventCallBack<JsonData?> SetEventNames = _ => eventNames = [.. QueuedNames];

    internal static IReadOnlyList<string> QueuedEventNames => QueuedNames;
    internal static IReadOnlyCollection<string> IgnoreIfUnheardNames => unRegIgnoreEvents;

    /// <summary>Empties the queue and registers, exactly once, the listener that sets the queued-event name list.</summary>
    public static void InitEvent()
    {
        Clear();
        NotiCenter.RemoveEventListener(ListEventName, SetEventNames);
        NotiCenter.AddEventListener(ListEventName, SetEventNames, 2);
    }

    /// <summary>Whether events of this name go through the queue (never before the name list is set).</summary>
    public static bool Contains(string eventName) => eventNames != null && eventNames.Contains(eventName);

    public static void Enqueue(string eventName, JsonData? data)
    {
        sysEventQueue.Add(MakeEvent(eventName, data));
        LogHelper.Log("<color=#437FCF>----------PushEvent---------{0} {1}</color>", eventName, sysEventQueue.Count);
    }

    /// <summary>Appends to the most recently stashed list, or to the queue when nothing is stashed.</summary>
    public static void AddToLast(string eventName, JsonData? data)
    {
        var list = sysEventQueueStack.Count > 0 ? sysEventQueueStack.Peek() : sysEventQueue;
        list.Add(MakeEvent(eventName, data));
        LogHelper.Log("<color=#437FCF>----------PushEvent---------{0} {1}</color>", eventName, list.Count);
    }

    /// <summary>Inserts at <paramref name="pos"/> (0 is the front); -1 or a position past the end appends.</summary>
    public static void Insert(int pos, string eventName, JsonData? data)
    {
        if (pos < -1) throw new ArgumentOutOfRangeException(nameof(pos), pos, "A queue position is -1 or more.");
        if (pos == -1 || pos > sysEventQueue.Count) pos = sysEventQueue.Count;
        sysEventQueue.Insert(pos, MakeEvent(eventName, data));
        LogHelper.Log("<color=#D87027>----------InsertEvent--------- {0} {1} {2}</color>", pos, eventName, sysEventQueue.Count);
    }

    /// <summary>Releases the next event. The parameters only say who asked, for diagnostics.</summary>
    public static void Dequeue(JsonData? data = null, int line = -1, string? path = null, string? name = null)
    {
        // An event dropped as unheard releases the next one; a loop keeps long runs of them off the stack.
        while (true)
        {
            if (isPause)
            {
                LogHelper.Log("队列暂停中，如果需要继续队列请调用Resume!");
                return;
            }
            if (!Release(PopFirstEvent())) return;
        }
    }

    /// <summary>Takes the front event out; an empty queue first takes back the most recently stashed list.</summary>
    public static JsonData? PopFirstEvent()
    {
        if (sysEventQueue.Count == 0) PopAllEvent();
        if (sysEventQueue.Count == 0) return null;
        var first = sysEventQueue[0];
        sysEventQueue.RemoveAt(0);
        return first;
    }

    /// <summary>Releases one event by the name rules.</summary>
    public static void DispatchEventByData(JsonData? eventData)
    {
        if (Release(eventData)) Dequeue();
    }

    // True when the event was dropped as unheard and the next one should follow.
    private static bool Release(JsonData? eventData)
    {
        if (eventData == null)
        {
            LogHelper.Log("----------Event queue empty, DispatchEventByData Faild---------");
            return false;
        }
        var name = NameOf(eventData);
        var data = eventData.GetFirstValue();
        LogHelper.Log("----------DispatchEventByData---------{0} {1}", name, sysEventQueue.Count);
        var heard = NotiCenter.RegQueueEventNum(name, NotiCenter.queueEventELv) > 0;
        if (mustDealEvents.Contains(name) && !heard)
        {
            Insert(0, name, data);
            var report = JsonData.NewObject();
            report["eventName"] = name;
            report["trackStr"] = Environment.StackTrace;
            NotiCenter.DispatchEvent("debugCallBackHandler", report.ToJson());
            return false;
        }
        if (unRegIgnoreEvents.Contains(name) && !heard)
        {
            LogHelper.Log("----------未注册事件监听，跳过---------{0}", name);
            return true;
        }
        NotiCenter.DispatchEvent(name, data);
        return false;
    }

    /// <summary>Sets the waiting events aside so that events queued from now on are released first.</summary>
    public static void StashAllEvent()
    {
        if (sysEventQueue.Count == 0)
        {
            LogHelper.Log("----------SysEventQueue is empty, StashAllEvent Faild!---------");
            return;
        }
        var stashed = sysEventQueue;
        sysEventQueueStack.Push(stashed);
        LogHelper.Log("----------StashAllEvent--------- {0} {1}", sysEventQueueStack.Count, stashed.Count);
        sysEventQueue = [];
    }

    /// <summary>Brings the most recently stashed list back behind the queue's events (skipping empty lists).</summary>
    public static void PopAllEvent()
    {
        while (true)
        {
            if (sysEventQueueStack.Count == 0)
            {
                LogHelper.Log("----------SysEventQueueStack is empty, PopAllEvent Faild---------");
                return;
            }
            var popped = sysEventQueueStack.Pop();
            sysEventQueue = [.. sysEventQueue, .. popped];
            LogHelper.Log("----------PopAllEvent--------- {0} {1}", sysEventQueue.Count, sysEventQueueStack.Count);
            if (sysEventQueue.Count > 0) return;
        }
    }

    public static int Count() => sysEventQueue.Count;

    public static bool IsEmpty() => sysEventQueue.Count == 0;

    public static bool IsEmptyStack() => sysEventQueue.Count == 0 && sysEventQueueStack.Count == 0;

    public static int EventStackCount() => sysEventQueueStack.Count;

    public static int GetEventIndex(string eventName) => sysEventQueue.FindIndex(e => NameOf(e) == eventName);

    public static int GetEventLastIndex(string eventName) => sysEventQueue.FindLastIndex(e => NameOf(e) == eventName);

    public static bool IsContainEvent(string eventName) => GetEventIndex(eventName) != -1;

    /// <summary>The data of the first queued event of the name (taking it out when asked), or null.</summary>
    public static JsonData? GetEventData(string eventName, bool isRemove = true)
    {
        var index = GetEventIndex(eventName);
        if (index == -1) return null;
        var data = sysEventQueue[index].GetFirstValue();
        if (isRemove) sysEventQueue.RemoveAt(index);
        return data;
    }

    /// <summary>
    /// The data of the name's first event in the queue, else of its first event in the oldest stashed list
    /// holding one; when found and asked, every event of the name is taken out everywhere.
    /// </summary>
    public static JsonData? GetAllEventData(string eventName, bool isRemove = true)
    {
        JsonData? found = null;
        var index = GetEventIndex(eventName);
        if (index != -1) found = sysEventQueue[index];
        else
        {
            // The stack enumerates from the top; the last hit is the oldest list.
            foreach (var list in sysEventQueueStack)
            {
                var e = list.Find(x => NameOf(x) == eventName);
                if (e != null) found = e;
            }
        }
        if (found == null) return null;
        var data = found.GetFirstValue();
        if (data != null && isRemove) ClearAllPointEvent(eventName);
        return data;
    }

    public static bool IsAllDataContainEvent(string eventName) => GetAllEventData(eventName, false) != null;

    /// <summary>Takes every queued event of the name out and merges <paramref name="changeData"/> into their data.</summary>
    public static JsonData? MergeQueueData(string changeName, JsonData? changeData) =>
        UStaticFuncs.MergeData(GetAllEventData(changeName, true), changeData);

    /// <summary>
    /// Takes events of a name out of the queue (all or the first). "playGuideAnim" is given as
    /// "playGuideAnim:value" and matches only events whose data reads that value.
    /// </summary>
    public static void ClearPointEvent(string eventName, bool isAll = true) => ClearPointEvent(sysEventQueue, eventName, isAll);

    /// <summary>Takes the events of a name out of the queue and every stashed list.</summary>
    public static void ClearAllPointEvent(string eventName)
    {
        ClearPointEvent(sysEventQueue, eventName, true);
        foreach (var list in sysEventQueueStack) ClearPointEvent(list, eventName, true);
    }

    /// <summary>Takes out the event at <paramref name="index"/>; an index past the end is ignored.</summary>
    public static void ClearPointEvent(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index < sysEventQueue.Count) sysEventQueue.RemoveAt(index);
    }

    public static void Clear()
    {
        sysEventQueue = [];
        sysEventQueueStack.Clear();
    }

    /// <summary>Forgets the queued-event name list and empties the queue; the pause flag stays.</summary>
    public static void ClearRegEventList(JsonData? data)
    {
        eventNames = null;
        Clear();
    }

    /// <summary>
    /// Adds the step marker behind the waiting events, raising the topmost input blocker for 5 s when the
    /// script module says steps are waiting. True when the marker was released at once.
    /// </summary>
    public static bool PushStepEgg(bool isDequeue = false, string stepType = "")
    {
        if (MethodCenter.InvokeFunc<bool>("isHaveWaitsByType")) UIManager.ShowProtectBg2(5f);
        var wasEmpty = sysEventQueue.Count == 0;
        AddToLast(StepEggName, stepType);
        if (!isDequeue || !wasEmpty) return false;
        Dequeue();
        return true;
    }

    public static void ClearPushStepEggEvent(bool isHideMask = true)
    {
        if (isHideMask) UIManager.HideProtectBg2(0f);
        ClearAllPointEvent(StepEggName);
    }

    /// <summary>Drops events from the front until one that the rule keeps (or, with <paramref name="isFirst"/>, after one drop).</summary>
    public static void SkipEventByType(SkipType skipType = SkipType.Content, bool isFirst = false)
    {
        while (PopFirstEvent() is { } e)
        {
            var name = NameOf(e);
            var keep = skipType switch
            {
                SkipType.All => NotJumpAll(name),
                SkipType.DynamicFont => NotJumpDynamicFont(name),
                _ => NotJumpContent(name, e.GetFirstValue()),
            };
            if (keep)
            {
                Insert(0, name, e.GetFirstValue());
                return;
            }
            if (isFirst) return;
        }
    }

    /// <summary>Only "contentChange" events without options may be skipped (missing "options" counts as none).</summary>
    public static bool NotJumpContent(string eventName, JsonData? data)
    {
        if (eventName != "contentChange") return true;
        // Data without "options" (or not an object) has none; reading the member would throw and lose the event mid-walk.
        var options = data != null && data.IsObject && data.TryGetValue("options", out var o) ? o : null;
        return options != null && options.IsArray && options.Count > 0;
    }

    public static bool NotJumpAll(string eventName) => eventName is "eggNetEvent" or "guideStartAndEnd";

    public static bool NotJumpDynamicFont(string eventName) => eventName != "guideShowDescribe";

    public static void Pause() => isPause = true;

    /// <summary>Lifts the pause and, when asked, releases the next event; does nothing when not paused.</summary>
    public static void Resume(bool isDequeue = true)
    {
        if (!isPause) return;
        isPause = false;
        if (isDequeue) Dequeue();
    }

    public static bool IsPause() => isPause;

    internal static void Reset()
    {
        Clear();
        eventNames = null;
        isPause = false;
    }

    private static JsonData MakeEvent(string eventName, JsonData? data)
    {
        var e = JsonData.NewObject();
        e[eventName] = data;
        return e;
    }

    private static string NameOf(JsonData e) => e.GetFirstKey() ?? "";

    private static void ClearPointEvent(List<JsonData> list, string eventName, bool isAll)
    {
        var parts = eventName.Split(':');
        var name = parts[0];
        for (var i = 0; i < list.Count;)
        {
            var e = list[i];
            if (NameOf(e) == name && (name != GuideAnimName || (e.GetFirstValue()?.ToString() ?? "") == ValuePart(parts)))
            {
                list.RemoveAt(i);
                if (!isAll) return;
                continue;
            }
            i++;
        }
    }

    // "playGuideAnim" must always come with its value.
    private static string ValuePart(string[] parts) =>
        parts.Length > 1 ? parts[1] : throw new IndexOutOfRangeException("\"playGuideAnim\" is removed as \"playGuideAnim:value\".");
}
