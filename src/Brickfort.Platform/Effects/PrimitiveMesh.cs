namespace Brickfort.Platform;

/// <summary>
/// The shapes the window can draw, each a unit shape centred on its object's origin:
/// Cube 1 x 1 x 1; Sphere diameter 1; Cylinder and Capsule diameter 1 and height 2 along y
/// (the capsule's caps included); Plane 1 x 1 in the xz plane facing +y.
/// Other sizes come from the object's scale or <see cref="MeshRenderer.MeshScale"/>.
/// </summary>
public enum PrimitiveMesh
{
    Cube,
    Cylinder,
    Sphere,
    Capsule,
    Plane,
}
