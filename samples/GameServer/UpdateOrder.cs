namespace GameServer;

/// <summary>What the update check orders.</summary>
public enum UpdateOrder
{
    /// <summary>Nothing: the game is entered.</summary>
    None,

    /// <summary>A content update from the content root.</summary>
    Content,

    /// <summary>An update of the application itself from the store.</summary>
    App,
}
