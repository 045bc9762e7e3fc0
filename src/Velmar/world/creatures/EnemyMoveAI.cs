/*
 * Moves a navigation agent to the point at the starting index, then alternates between the first
 * two points, pausing patroTime seconds near each.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Navigation;

/// <summary>Walks the walkable mesh back and forth between two points, waiting at each.</summary>
public sealed class EnemyMoveAI : Behaviour
{
    public Vector3[] directPoints = [];
    public int index;
    public float patroTime = 3f;
    public float timer;
    public NavMeshAgent? navMeshAgent;

    protected override void OnCreate()
    {
        navMeshAgent = GetComponent<NavMeshAgent>();
        Send();
    }

    protected override void OnFrame()
    {
        if (navMeshAgent == null || navMeshAgent.RemainingDistance >= 0.1f) return;
        timer += FrameClock.DeltaTime;
        if (timer < patroTime) return;
        timer = 0f;
        index = (index + 1) % 2;
        Send();
    }

    private void Send()
    {
        // The unsigned cast rejects a negative index as well as one past the end, so an empty
        // array sends nowhere.
        if (navMeshAgent != null && (uint)index < (uint)directPoints.Length) navMeshAgent.SetDestination(directPoints[index]);
    }
}
