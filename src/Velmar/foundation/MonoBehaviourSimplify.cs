/// <summary>
/// The base of the framework's simple behaviours under the name the world's components use; it is
/// <see cref="ComponentSimplify"/>, with its message bookkeeping and destruction hook.
/// </summary>
public abstract class MonoBehaviourSimplify : ComponentSimplify
{
}
