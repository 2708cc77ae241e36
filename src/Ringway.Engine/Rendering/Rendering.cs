using System.Numerics;

namespace Ringway.Engine;

public enum MeshShape { Box, Cylinder, Sphere, Capsule, Plane, Torus }

/// <summary>
/// A pattern drawn over a shape's colour, made by the renderer itself: a grid of windows on the sides
/// of a box (floors 3.2 m, bays 3 m, the roof left plain), the grain of asphalt, or paving slabs of
/// 1 m on the top of a pavement. The patterns are laid in metres, so they keep their size on any shape.
/// </summary>
public enum MeshTexture { None, Windows, Asphalt, Pavement }

/// <summary>
/// A primitive drawn at its object's pose. Size is in metres before the object's scale:
/// box: the three edge lengths; cylinder and capsule: diameter, height, diameter; sphere: diameter (x);
/// plane: width (x) by length (z); torus: the outer diameter (x) and the tube thickness (y), the ring
/// standing upright in the object's XY plane. Offset and rotation place the mesh within its object.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape shape = MeshShape.Box;
    public Vector3 size = Vector3.One;
    public Vector3 offset;
    public Vector3 rotation;
    public Color color = new(200, 200, 200);
    /// <summary>Emissive shapes (lamps, rings) are drawn unlit at full colour.</summary>
    public bool emissive;
    public MeshTexture texture;
    /// <summary>A soft dark blob on the ground under this shape (objects with a rigid body get one under their box collider anyway).</summary>
    public bool shadow;
    /// <summary>A model file to draw in place of the shape, scaled by <see cref="size"/>, placed by offset and rotation; none: the shape.</summary>
    public ModelAsset? model;
    /// <summary>A picture laid over the shape or the model, tinted by <see cref="color"/>; none: the colour (and the <see cref="texture"/> pattern).</summary>
    public TextureAsset? image;
}

/// <summary>A camera; the host draws through the live camera with the highest priority.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float near = 0.3f;
    public float far = 1000f;
    public int priority;
}
