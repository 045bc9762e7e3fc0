using Platform.Json;

/// <summary>The current main view type, and the one before it.</summary>
public partial class UIManager
{
    private static GamesViewType curViewType = GamesViewType._Null;

    public static int lastViewIndex;
    public static GamesViewType lastViewType;

    public static int CurViewIndex => (int)curViewType;

    public static GamesViewType CurViewType => curViewType;

    public static void SetViewType(int index, bool isSetLastViewIndex = true) => SetViewType((GamesViewType)index, isSetLastViewIndex);

    /// <summary>Makes <paramref name="type"/> the current type (the old one becoming the last, when asked) and dispatches "viewChangeEvent".</summary>
    public static void SetViewType(GamesViewType type, bool isSetLastViewIndex = true)
    {
        if (isSetLastViewIndex)
        {
            lastViewIndex = (int)curViewType;
            lastViewType = curViewType;
        }
        curViewType = type;
        NotiCenter.DispatchEvent<JsonData?>("viewChangeEvent", new JsonData((int)type));
    }

    private static void ResetViewType()
    {
        curViewType = GamesViewType._Null;
        lastViewIndex = 0;
        lastViewType = default;
    }
}
