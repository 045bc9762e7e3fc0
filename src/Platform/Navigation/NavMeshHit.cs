using System.Numerics;

namespace Platform.Navigation;

/// <summary>A point found on the walkable mesh, with its distance from the point that was asked about.</summary>
public readonly record struct NavMeshHit(Vector3 Position, float Distance, int Triangle);
