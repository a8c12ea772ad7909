/*
 * Holds the mesh that its object's MeshRenderer draws; null until assigned.
 */
namespace Ombrelix.Engine;

public sealed class MeshFilter : Component
{
    public Mesh? mesh { get; set; }
}
