using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

/// <summary>Feeds a light position to the materials of a fight floor.</summary>
public class FightLight : Behaviour
{
    private static readonly Vector3 FloorShift = new(0.7f, 0f, 0.7f);

    public List<Renderer> RenderList = new();
    public Vector3 floorLightOffset;

    /// <summary>"_Light" = <paramref name="pos"/> on every renderer; the first one, the floor, gets it shifted by its offset.</summary>
    public void SetLightPos(Vector3 pos)
    {
        for (var i = 0; i < RenderList.Count; i++)
        {
            var r = RenderList[i];
            if (!r.IsAlive() || r.Material is not { } m) continue;
            var p = i == 0 ? pos + floorLightOffset + FloorShift : pos;
            m.SetVector(LightManagerBase.LightProperty, new Vector4(p, 0f));
        }
    }

    /// <summary>"_Intensity" (not the night lights' "_Intensity2") = 0 on every renderer.</summary>
    public void ClosedLightIntensity()
    {
        foreach (var r in RenderList)
            if (r.IsAlive() && r.Material is { } m) m.SetFloat("_Intensity", 0f);
    }
}
