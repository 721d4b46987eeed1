namespace Brickfort.Platform;

/// <summary>
/// The shapes the window can draw, each a unit shape centred on its object's origin:
/// Cube 1 x 1 x 1; Sphere diameter 1; Cylinder and Capsule diameter 1 and height 2 along y
/// (the capsule's caps included); Plane 1 x 1 in the xz plane facing +y; Billboard a round badge of
/// diameter 1 in the xy plane that always turns to face the camera (only the object's position and its
/// x and y scale count), flat in its material's colour, a ring or part of one by the material's Ring and Fill.
/// Other sizes come from the object's scale or <see cref="MeshRenderer.MeshScale"/>.
/// </summary>
public enum PrimitiveMesh
{
    Cube,
    Cylinder,
    Sphere,
    Capsule,
    Plane,
    Billboard,
}
