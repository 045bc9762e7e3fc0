/*
 * Kinds of map point; a value left unset reads as CheckPoint.
 */
namespace MapRuntime;

public enum PointType
{
    CheckPoint = 0,
    DecorationPoint = 1,
    BranchPoint = 2,
}
