using System.Numerics;

namespace Slidefall.Desktop;

/// <summary>
/// The one boundary between the engine's left-handed world (x right, y up, z away from the viewer) and
/// raylib's right-handed one. Every point, direction and world matrix crosses it by mirroring z: a point
/// p becomes p·S and a world matrix M becomes S·M·S, with S = diag(1, 1, −1). Mirroring each matrix keeps
/// its determinant, so front faces stay front faces; a negative global scale would flip the winding and
/// cull them. Matrices here use the engine's row-vector convention (v · M); <see cref="ToRaylibConvention"/>
/// gives raylib's column-vector layout.
/// </summary>
public static class RaylibSpace
{
    static readonly Matrix4x4 _mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>Directions cross the same way as points.</summary>
    public static Vector3 DirectionToRaylib(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Vector3 ToEngine(Vector3 raylib) => new(raylib.X, raylib.Y, -raylib.Z);

    /// <summary>S·M·S: maps a mirrored local point to the mirrored world point, for any engine world matrix M.</summary>
    public static Matrix4x4 WorldToRaylib(in Matrix4x4 engineWorld) => _mirror * engineWorld * _mirror;

    /// <summary>The normal matrix of a (converted) world matrix: the inverse transpose, or the matrix itself when it has no inverse.</summary>
    public static Matrix4x4 NormalMatrix(in Matrix4x4 world) =>
        Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;

    /// <summary>raylib's matrices multiply column vectors (translation in M14..M34): the transpose of ours.</summary>
    public static Matrix4x4 ToRaylibConvention(in Matrix4x4 rowVectorMatrix) => Matrix4x4.Transpose(rowVectorMatrix);

    /// <summary>Eye, target and up of an engine camera pose, in raylib's space.</summary>
    public static (Vector3 position, Vector3 target, Vector3 up) CameraPose(Vector3 enginePosition, Quaternion engineRotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, engineRotation);
        var up = Vector3.Transform(Vector3.UnitY, engineRotation);
        var position = ToRaylib(enginePosition);
        return (position, position + DirectionToRaylib(forward), DirectionToRaylib(up));
    }
}
