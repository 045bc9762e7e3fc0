using Platform.Engine;
using Platform.Graphics;

/// <summary>Gathers the object's visible particle systems in drawing order.</summary>
public class FindParticleAll : Behaviour
{
    public List<ParticleSystem> ParticleAll = new();

    /// <summary>Every particle system of the object and its children with an enabled renderer, by the renderer's sorting order.</summary>
    public void On_Init()
    {
        ParticleAll.Clear();
        foreach (var ps in SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            if (ps.GetComponent<ParticleSystemRenderer>() is { Enabled: true }) ParticleAll.Add(ps);
        // A stable sort, so systems of one order keep their place in the hierarchy.
        var sorted = ParticleAll.OrderBy(ps => ps.GetComponent<ParticleSystemRenderer>()!.SortingOrder).ToList();
        ParticleAll.Clear();
        ParticleAll.AddRange(sorted);
    }
}
