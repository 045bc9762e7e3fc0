using Platform.Animation;

/// <summary>Steps the stand pose on each entry of its state: "standBlend" = "Blend" + 1, back to 0 past 3.</summary>
public class PlayerStateBehaviour : StateMachineBehaviour
{
    public bool isChange;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        StandBlend.Step(animator, 3f);
}

internal static class StandBlend
{
    public static void Step(Animator animator, float limit)
    {
        var next = animator.GetFloat("Blend") + 1f;
        animator.SetFloat("standBlend", next > limit ? 0f : next);
    }
}
