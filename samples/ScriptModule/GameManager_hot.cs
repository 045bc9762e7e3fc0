using Platform.Engine;

/// <summary>Gives the host the game service object, made on the root object "RootManager" on first use.</summary>
public static class GameManager_hot
{
    public static GameManager GetInstace()
    {
        var root = GameManager.RootManager.IsAlive() ? GameManager.RootManager : SceneObject.Find("RootManager");
        if (!root.IsAlive())
        {
            root = new SceneObject("RootManager");
            EngineObject.KeepAcrossLoads(root);
        }
        return root.GetComponent<HotGameManager>() ?? root.AddComponent<HotGameManager>();
    }
}
