using Platform.Animation;

/// <summary>The running up-down stand pose: "standBlend" = "Blend" + 1, back to 0 past 2.</summary>
public class PlayerRunUpDownStateBehaviour : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        StandBlend.Step(animator, 2f);
}
