/// <summary>The scene-object shortcuts under the name earlier callers use (see <see cref="GameObjectSimplify"/>).</summary>
public abstract class SceneObjectSimplify : GameObjectSimplify
{
    protected SceneObjectSimplify() { }
}
