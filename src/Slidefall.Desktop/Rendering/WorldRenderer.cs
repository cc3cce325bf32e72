using System.Numerics;
using Raylib_cs;
using Slidefall.Engine;
using EngineCamera = Slidefall.Engine.Camera;
using EngineColor = Slidefall.Engine.Color;

namespace Slidefall.Desktop;

/// <summary>
/// Draws the scene's world through its main camera into the viewport: lit boxes and shapes (opaque ones
/// first, then see-through ones without depth writes), then the text labels lying flat a little in front of
/// their faces, then particles facing the camera. Every world matrix crosses into raylib's space through
/// <see cref="RaylibSpace.WorldToRaylib"/>.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    /// <summary>How far labels sit in front of what they are written on, in world units.</summary>
    public const float LABEL_LIFT = 0.01f;

    readonly LitShader _shader;
    readonly GlyphFont _font;
    readonly Texture2D _dot;
    readonly List<GlyphQuad> _quads = new(64);

    public WorldRenderer(LitShader shader, GlyphFont font)
    {
        _shader = shader;
        _font = font;
        // A soft round dot for particles.
        var image = Raylib.GenImageGradientRadial(64, 64, 0.35f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    static bool IsDrawn(Component c) => c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    /// <param name="framebuffer">The viewport in framebuffer pixels, y up from the bottom as OpenGL counts.</param>
    public void Draw(Scene scene, EngineCamera camera, (int x, int y, int width, int height) framebuffer, int framebufferWidth, int framebufferHeight)
    {
        if (framebuffer.width <= 0 || framebuffer.height <= 0) return;
        Begin3D(camera, framebuffer);

        var components = scene.Components;
        _shader.Begin();
        for (int pass = 0; pass < 2; pass++)
        {
            bool seeThrough = pass == 1;
            if (seeThrough)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
            }
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Renderer renderer || !IsDrawn(renderer)) continue;
                var color = renderer.DrawColor;
                if (color.a <= 0f || (color.a < 0.999f) != seeThrough) continue;
                switch (renderer)
                {
                    case BoxRenderer box:
                        DrawMesh(UnitMesh.cube, box.Transform.LocalToWorldMatrix, box.center, box.size, color);
                        break;
                    case ShapeRenderer shape:
                        DrawMesh(MeshOf(shape.shape), shape.Transform.LocalToWorldMatrix, shape.center, shape.size, color);
                        break;
                }
            }
        }
        Rlgl.DrawRenderBatchActive();
        _shader.End();

        // Labels and particles: tested against depth, so faces in front hide them, but never written to it.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is TextLabel label && IsDrawn(label)) DrawLabel(label);
        var right = RaylibSpace.DirectionToRaylib(camera.Transform.Right);
        var up = RaylibSpace.DirectionToRaylib(camera.Transform.Up);
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ParticleBurst burst && IsDrawn(burst)) DrawParticles(burst, right, up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        End3D(framebufferWidth, framebufferHeight);
    }

    static UnitMesh MeshOf(ShapeKind kind) => kind switch
    {
        ShapeKind.Sphere => UnitMesh.sphere,
        ShapeKind.Cylinder => UnitMesh.cylinder,
        ShapeKind.Cone => UnitMesh.cone,
        _ => UnitMesh.cube,
    };

    static void Begin3D(EngineCamera camera, (int x, int y, int width, int height) vp)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vp.x, vp.y, vp.width, vp.height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double near = Math.Max(1e-3, camera.nearClip);
        double far = Math.Max(near * 2.0, camera.farClip);
        double top = near * Math.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * Math.PI / 360.0);
        double right = top * vp.width / vp.height;
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var pose = RaylibSpace.CameraPose(camera.Transform.Position, camera.Transform.Rotation);
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(pose.position, pose.target, pose.up));
        Rlgl.EnableDepthTest();
    }

    static void End3D(int framebufferWidth, int framebufferHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        Rlgl.DisableDepthTest();
    }

    static void DrawMesh(UnitMesh mesh, in Matrix4x4 objectWorld, Vector3 center, Vector3 size, EngineColor color)
    {
        var engineWorld = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center) * objectWorld;
        var world = RaylibSpace.WorldToRaylib(engineWorld);
        float determinant = world.GetDeterminant();
        var normals = RaylibSpace.NormalMatrix(world);
        bool mirrored = determinant < 0f;
        var positions = mesh.positions;
        var meshNormals = mesh.normals;

        Rlgl.CheckRenderBatchLimit(positions.Length);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(ColorBytes.ToByte(color.r), ColorBytes.ToByte(color.g), ColorBytes.ToByte(color.b), ColorBytes.ToByte(color.a));
        for (int t = 0; t < positions.Length; t += 3)
        {
            Vertex(positions[t], meshNormals[t], world, normals);
            if (mirrored)
            {
                Vertex(positions[t + 2], meshNormals[t + 2], world, normals);
                Vertex(positions[t + 1], meshNormals[t + 1], world, normals);
            }
            else
            {
                Vertex(positions[t + 1], meshNormals[t + 1], world, normals);
                Vertex(positions[t + 2], meshNormals[t + 2], world, normals);
            }
        }
        Rlgl.End();
    }

    static void Vertex(Vector3 local, Vector3 normal, in Matrix4x4 world, in Matrix4x4 normals)
    {
        var p = Vector3.Transform(RaylibSpace.ToRaylib(local), world);
        var n = Vector3.TransformNormal(RaylibSpace.DirectionToRaylib(normal), normals);
        float length = n.Length();
        if (length > 1e-8f) n /= length;
        Rlgl.Normal3f(n.X, n.Y, n.Z);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// The line height a label is drawn at: its own, or less, so that a text <paramref name="width"/> line
    /// heights wide keeps within the label's <see cref="TextLabel.maxWidth"/>.
    /// </summary>
    public static float FittedLineHeight(TextLabel label, float width)
    {
        float lineHeight = label.LineHeight;
        if (label.maxWidth > 0f && width * lineHeight > label.maxWidth) lineHeight = label.maxWidth / width;
        return lineHeight;
    }

    // Where the rim is drawn around the glyphs: eight ways, in line heights (diagonals a little shorter).
    static readonly Vector2[] _outlineDirections =
    {
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f), new(-0.7f, -0.7f),
    };

    void DrawLabel(TextLabel label)
    {
        if (string.IsNullOrEmpty(label.text) || label.color.a <= 0f) return;
        if (!(label.LineHeight > 0f)) return;
        _quads.Clear();
        var (width, _) = _font.Metrics.Layout(label.text, label.align, _quads);
        float lineHeight = FittedLineHeight(label, width);
        var transform = label.Transform;
        var objectWorld = transform.LocalToWorldMatrix;
        var lift = -transform.Forward * LABEL_LIFT;
        // z scaled to 0: the text lies flat on the object's plane however deep the object is scaled.
        var matrix = Matrix4x4.CreateScale(lineHeight, lineHeight, 0f)
            * Matrix4x4.CreateTranslation(label.offset)
            * objectWorld
            * Matrix4x4.CreateTranslation(lift);
        bool mirrored = objectWorld.GetDeterminant() < 0f;
        if (label.outline.a > 0f && label.outlineWidth > 0f)
        {
            // The rim first, so the glyphs lie over it; it fades as the text does.
            var rim = label.outline.WithAlpha(label.outline.a * label.color.a);
            for (int i = 0; i < _outlineDirections.Length; i++)
            {
                var d = _outlineDirections[i] * label.outlineWidth;
                _font.Draw3D(_quads, Matrix4x4.CreateTranslation(d.X, d.Y, 0f) * matrix, rim, mirrored);
            }
        }
        _font.Draw3D(_quads, matrix, label.color, mirrored);
    }

    void DrawParticles(ParticleBurst burst, Vector3 right, Vector3 up)
    {
        var particles = burst.Particles;
        if (particles.Length == 0) return;
        Rlgl.CheckRenderBatchLimit(particles.Length * 4);
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float half = ParticleBurst.SizeOf(p) * 0.5f;
            if (!(half > 0f)) continue;
            var c = RaylibSpace.ToRaylib(p.position);
            var r = right * half;
            var u = up * half;
            Rlgl.Color4ub(ColorBytes.ToByte(p.color.r), ColorBytes.ToByte(p.color.g), ColorBytes.ToByte(p.color.b), ColorBytes.ToByte(p.color.a));
            Corner(c - r - u, 0f, 1f);
            Corner(c + r - u, 1f, 1f);
            Corner(c + r + u, 1f, 0f);
            Corner(c - r + u, 0f, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(_dot);
}
