using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using Platform.Json;

/// <summary>A camera pose and lens the script module hands over, for instance to look at a home NPC.</summary>
[Serializable]
public class CameraInfo
{
    public Vector3 objPos;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 objRoat;
    public Vector3 objScale = Vector3.One;
    /// <summary>Seconds a move to this pose takes.</summary>
    public float moveTime;
    public float fieldOfView;
    public float orthographicSize;
    public float farClipPlane;
    public float nearClipPlane;
    public bool orthographic;
    public bool enabled;

    public CameraInfo() { }

    public CameraInfo(Vector3 objPos, Vector3 objRoat)
    {
        this.objPos = objPos;
        this.objRoat = objRoat;
    }

    public CameraInfo(Vector3 objPos, Vector3 objRoat, Vector3 objScale) : this(objPos, objRoat) => this.objScale = objScale;

    public CameraInfo(float fieldOfView, float orthographicSize, bool orthographic, float farClipPlane = -1, float nearClipPlane = -1, bool enabled = true)
    {
        this.fieldOfView = fieldOfView;
        this.orthographicSize = orthographicSize;
        this.orthographic = orthographic;
        this.farClipPlane = farClipPlane;
        this.nearClipPlane = nearClipPlane;
        this.enabled = enabled;
    }

    public CameraInfo(Vector3 objPos, Vector3 objRoat, float fieldOfView = 0, float moveTime = 0.5f) : this(objPos, objRoat)
    {
        this.fieldOfView = fieldOfView;
        this.moveTime = moveTime;
    }

    /// <summary>Gives <paramref name="camera"/> the record's lens; the clip planes only where they are not -1.</summary>
    public static void RestoreCameraInfo(CameraInfo info, Camera camera)
    {
        camera.FieldOfView = info.fieldOfView;
        camera.Orthographic = info.orthographic;
        camera.OrthographicSize = info.orthographicSize;
        camera.Enabled = info.enabled;
        if (info.farClipPlane != -1) camera.FarClip = info.farClipPlane;
        if (info.nearClipPlane != -1) camera.NearClip = info.nearClipPlane;
    }

    /// <summary>
    /// The record a JSON object (or JSON text) describes, member by member; members it lacks keep the values of
    /// a new record, and points are objects {"x", "y", "z"}. Null when the value is no object.
    /// </summary>
    public static CameraInfo? FromJson(JsonData? value)
    {
        if (value is { Kind: JsonKind.String } && !JsonData.TryParse(value.AsString(), out value)) return null;
        if (value is not { IsObject: true }) return null;
        var info = new CameraInfo();
        info.objPos = Point(Member(value, "objPos"), info.objPos);
        info.objRoat = Point(Member(value, "objRoat"), info.objRoat);
        info.objScale = Point(Member(value, "objScale"), info.objScale);
        info.moveTime = Member(value, "moveTime").GetFloat(info.moveTime);
        info.fieldOfView = Member(value, "fieldOfView").GetFloat(info.fieldOfView);
        info.orthographicSize = Member(value, "orthographicSize").GetFloat(info.orthographicSize);
        info.farClipPlane = Member(value, "farClipPlane").GetFloat(info.farClipPlane);
        info.nearClipPlane = Member(value, "nearClipPlane").GetFloat(info.nearClipPlane);
        info.orthographic = Member(value, "orthographic").GetBool(info.orthographic);
        info.enabled = Member(value, "enabled").GetBool(info.enabled);
        return info;
    }

    private static JsonData? Member(JsonData o, string name) => o.TryGetValue(name, out var v) ? v : null;

    private static Vector3 Point(JsonData? v, Vector3 fallback) =>
        v is { IsObject: true }
            ? new Vector3(Member(v, "x").GetFloat(fallback.X), Member(v, "y").GetFloat(fallback.Y), Member(v, "z").GetFloat(fallback.Z))
            : fallback;
}
