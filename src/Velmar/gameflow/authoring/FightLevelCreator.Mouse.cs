using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Graphics;
using Platform.Physics;

namespace FrightCreator;

/// <summary>The editor's mouse: rays from the main camera through the pointer, every frame while the property form is closed.</summary>
public partial class FightLevelCreator
{
    /// <summary>How far a drag looks for the floor under the pointer.</summary>
    public const float DragDistance = 1000f;

    protected override void OnFrame()
    {
        if (!IsReady || (propertyPanel.IsAlive() && propertyPanel.SceneObject.ActiveInHierarchy)) return;
        var camera = Camera.Main;
        if (camera == null) return;
        var mouse = Input.MousePosition;
        var overUi = EngineUi.IsPointerOverUi;
        var ray = camera.ScreenPointToRay(mouse);

        if (Input.GetMouseButtonDown(0) && !overUi)
        {
            if (PhysicsWorld.Raycast(ray, out m_HitInfo))
            {
                if (curModel == FightCreatorMode.Edtior)
                {
                    if (PointOf(m_HitInfo) is { } point) SelectPoint(point);
                }
                else if (CreatePoint(ToFloor(m_HitInfo.Point)) != null) SaveData();
            }
            HideMenu();
        }

        if (Input.GetMouseButton(0) && !overUi && curModel == FightCreatorMode.Edtior && selectGb.IsAlive() && !isRightSelect
            && PhysicsWorld.Raycast(ray, out m_HitInfo, DragDistance, ~(1 << PointLayer)))
        {
            selectGb.Transform.Position = m_HitInfo.Point;
            GetCurMonsterProperty()?.SetPos(selectGb.Transform.LocalPosition);
        }

        if (Input.GetMouseButtonUp(0) && !overUi)
        {
            if (selectGb.IsAlive())
            {
                foreach (var r in selectGb.GetComponentsInChildren<MeshRenderer>(true))
                    if (r.Material is { } m) m.Color = Color.White;
                SaveData();
            }
            selectGb = null;
            isRightSelect = false;
        }

        // Not through the UI: a right click on a panel never reaches the point behind it.
        if (Input.GetMouseButtonDown(1) && !overUi && PhysicsWorld.Raycast(ray, out m_HitInfo) && PointOf(m_HitInfo) is { } target)
        {
            if (curModel == FightCreatorMode.Edtior)
            {
                SelectPoint(target);
                var screen = camera.WorldToScreenPoint(target.Transform.Position);
                if (selectPanel.IsAlive()) selectPanel.ShowAt(new Vector2(screen.X, screen.Y));
                isRightSelect = true;
            }
            else DeletePoint(target);
        }
    }

    /// <summary>The point object a ray hit (its collider may sit on a child), or null.</summary>
    private SceneObject? PointOf(RayHit hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (monsterDict.ContainsKey(t.SceneObject)) return t.SceneObject;
        return null;
    }

    // Points live under the floor: a world position is taken into the floor's space (the same while it sits at the origin).
    private Vector3 ToFloor(Vector3 world) => floorScence.IsAlive() ? floorScence.Transform.InverseTransformPoint(world) : world;

    private void HideMenu()
    {
        if (selectPanel.IsAlive()) selectPanel.Hide();
    }
}
