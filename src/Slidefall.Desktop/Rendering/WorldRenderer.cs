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
    GlyphFont _font;
    readonly Texture2D _dot;
    readonly List<GlyphQuad> _quads = new(64);

    /// <summary>Draws with <paramref name="font"/> from now on (another language's glyphs).</summary>
    public void UseFont(GlyphFont font) => _font = font;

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

    /// <param name="framebuffer">The viewport in framebuffer pixels, y up from the bottom as OpenGL counts.</param>
    public void Draw(Scene scene, EngineCamera camera, (int x, int y, int width, int height) framebuffer, int framebufferWidth, int framebufferHeight)
    {
        if (framebuffer.width <= 0 || framebuffer.height <= 0) return;
        Begin3D(camera, framebuffer);
        var volume = ViewVolume.Of(camera, framebuffer.width / (float)framebuffer.height);

        var renderers = scene.ShownRenderers;
        _shader.Begin();
        if (DrawRenderers(renderers, seeThrough: false, volume))
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            DrawRenderers(renderers, seeThrough: true, volume);
        }
        Rlgl.DrawRenderBatchActive();
        _shader.End();

        var (_, _, tanHalf) = ViewVolume.Projection(camera.fieldOfView, camera.nearClip, camera.farClip);
        _pixelsPerUnitAtUnitDepth = (float)(framebuffer.height / (2.0 * tanHalf)) / DevicePixelsPerPixel;
        _eye = camera.Transform.Position;
        _forward = camera.Transform.Forward;

        // Outlines, labels and particles: tested against depth, so faces in front hide them, but never written to it.
        Rlgl.DisableDepthMask();
        DrawOutlines(renderers, volume);
        var labels = scene.ShownLabels;
        _font.BeginWorldQuads();
        for (int i = 0; i < labels.Count; i++) DrawLabel(labels[i]);
        GlyphFont.EndWorldQuads();
        var right = RaylibSpace.DirectionToRaylib(camera.Transform.Right);
        var up = RaylibSpace.DirectionToRaylib(camera.Transform.Up);
        var bursts = scene.ShownParticleBursts;
        for (int i = 0; i < bursts.Count; i++) DrawParticles(bursts[i], right, up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        End3D(framebufferWidth, framebufferHeight);
    }

    /// <summary>
    /// Draws a few unseen triangles the way a frame draws the board (lit faces, opaque and see-through, and glyphs
    /// on them) into the back buffer before the first frame, which clears it: a software driver builds its code
    /// for each way of drawing at the first draw of it, and that is done here while the scene is still being built.
    /// </summary>
    public void PrepareDriver(int framebufferWidth, int framebufferHeight)
    {
        if (framebufferWidth <= 0 || framebufferHeight <= 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Frustum(-1, 1, -1, 1, 1, 10);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthTest();
        _shader.Begin();
        UnseenTriangle(255);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        UnseenTriangle(128);
        Rlgl.DrawRenderBatchActive();
        _shader.End();
        _font.BeginWorldQuads();
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(-0.01f, -0.01f, -5f);
        Rlgl.TexCoord2f(0.01f, 0f);
        Rlgl.Vertex3f(0.01f, -0.01f, -5f);
        Rlgl.TexCoord2f(0.01f, 0.01f);
        Rlgl.Vertex3f(0.01f, 0.01f, -5f);
        Rlgl.TexCoord2f(0f, 0.01f);
        Rlgl.Vertex3f(-0.01f, 0.01f, -5f);
        GlyphFont.EndWorldQuads();
        Rlgl.EnableDepthMask();
        End3D(framebufferWidth, framebufferHeight);
    }

    static void UnseenTriangle(byte alpha)
    {
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(255, 255, 255, alpha);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.Vertex3f(-0.01f, -0.01f, -5f);
        Rlgl.Vertex3f(0.01f, -0.01f, -5f);
        Rlgl.Vertex3f(0f, 0.01f, -5f);
        Rlgl.End();
    }

    // One pass over the renderers shown: the opaque ones, or the see-through ones. True when the other kind was met.
    static bool DrawRenderers(IReadOnlyList<Renderer> renderers, bool seeThrough, in ViewVolume volume)
    {
        bool otherKind = false;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var color = renderer.DrawColor;
            if (color.a <= 0f) continue;
            if ((color.a < 0.999f) != seeThrough)
            {
                otherKind = true;
                continue;
            }
            switch (renderer)
            {
                case BoxRenderer box:
                    DrawMesh(UnitMesh.cube, MeshWorld(box.Transform.LocalToWorldMatrix, box.center, box.size), color, volume);
                    break;
                case ShapeRenderer shape:
                    DrawMesh(MeshOf(shape.shape), MeshWorld(shape.Transform.LocalToWorldMatrix, shape.center, shape.size), color, volume);
                    break;
            }
        }
        return otherKind;
    }

    /// <summary>How many of the framebuffer's pixels one of the window's ordinary pixels takes (the monitor's content scale).</summary>
    public float DevicePixelsPerPixel { get; set; } = 1f;

    // The ring round an outlined box's front face, in the window's pixels: its light band a share of the
    // face's height, never thinner than a few pixels, edged each side in dark so it shows on every colour.
    public const float OUTLINE_SHARE = 0.07f;
    public const float OUTLINE_MIN_PIXELS = 3f;
    public const float OUTLINE_MAX_PIXELS = 8f;
    public const float OUTLINE_EDGE_SHARE = 0.4f;
    public const float OUTLINE_LIFT = 0.01f;
    static readonly EngineColor _outlineEdge = new(0.05f, 0.06f, 0.1f, 0.85f);

    void DrawOutlines(IReadOnlyList<Renderer> renderers, in ViewVolume volume)
    {
        bool begun = false;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not BoxRenderer box || box.outline.a <= 0f || box.DrawColor.a <= 0f) continue;
            var world = MeshWorld(box.Transform.LocalToWorldMatrix, box.center, box.size);
            if (!volume.MayShow(world)) continue;
            if (!begun)
            {
                // A ring is seen from its front only, whichever way a mirrored box turns its corners.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Normal3f(0f, 0f, 1f);
                begun = true;
            }
            Rlgl.CheckRenderBatchLimit(48);
            DrawOutline(world, box.outline);
        }
        if (!begun) return;
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawOutline(in Matrix4x4 world, EngineColor color)
    {
        // The unit cube's front face, z −½, and how long its sides stand in the world.
        var axisX = new Vector3(world.M11, world.M12, world.M13);
        var axisY = new Vector3(world.M21, world.M22, world.M23);
        var axisZ = new Vector3(world.M31, world.M32, world.M33);
        float sizeX = axisX.Length(), sizeY = axisY.Length(), sizeZ = axisZ.Length();
        if (!(sizeX > 1e-6f && sizeY > 1e-6f && sizeZ > 1e-6f)) return;
        var face = Vector3.Transform(new Vector3(0f, 0f, -0.5f), world);
        float depth = Vector3.Dot(face - _eye, _forward);
        if (!(depth > 1e-4f)) return;
        float unitsPerPixel = depth / _pixelsPerUnitAtUnitDepth;
        float faceHeightPixels = sizeY / unitsPerPixel;
        float light = Math.Clamp(faceHeightPixels * OUTLINE_SHARE, OUTLINE_MIN_PIXELS, OUTLINE_MAX_PIXELS) * unitsPerPixel;
        float edge = MathF.Max(1f, light / unitsPerPixel * OUTLINE_EDGE_SHARE) * unitsPerPixel;
        float z = -0.5f - OUTLINE_LIFT / sizeZ;
        // Out from the face's rim: dark, light, dark.
        Ring(world, z, -light * 0.5f - edge, -light * 0.5f, sizeX, sizeY, _outlineEdge.WithAlpha(_outlineEdge.a * color.a));
        Ring(world, z, -light * 0.5f, light * 0.5f, sizeX, sizeY, color);
        Ring(world, z, light * 0.5f, light * 0.5f + edge, sizeX, sizeY, _outlineEdge.WithAlpha(_outlineEdge.a * color.a));
    }

    // A band round the unit face at depth z, from `inner` to `outer` world units out from its rim (negative: inside it).
    static void Ring(in Matrix4x4 world, float z, float inner, float outer, float sizeX, float sizeY, EngineColor color)
    {
        float ix = 0.5f + inner / sizeX, iy = 0.5f + inner / sizeY, ox = 0.5f + outer / sizeX, oy = 0.5f + outer / sizeY;
        Rlgl.Color4ub(ColorBytes.ToByte(color.r), ColorBytes.ToByte(color.g), ColorBytes.ToByte(color.b), ColorBytes.ToByte(color.a));
        Band(world, z, -ox, iy, ox, oy);
        Band(world, z, -ox, -oy, ox, -iy);
        Band(world, z, -ox, -iy, -ix, iy);
        Band(world, z, ix, -iy, ox, iy);
    }

    static void Band(in Matrix4x4 world, float z, float x0, float y0, float x1, float y1)
    {
        Corner(world, x0, y0, z);
        Corner(world, x1, y0, z);
        Corner(world, x1, y1, z);
        Corner(world, x0, y1, z);
    }

    static void Corner(in Matrix4x4 world, float x, float y, float z)
    {
        var p = RaylibSpace.ToRaylib(Vector3.Transform(new Vector3(x, y, z), world));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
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
        var (near, far, tanHalf) = ViewVolume.Projection(camera.fieldOfView, camera.nearClip, camera.farClip);
        double top = near * tanHalf;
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

    static Matrix4x4 MeshWorld(in Matrix4x4 objectWorld, Vector3 center, Vector3 size) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center) * objectWorld;

    // How far past edge-on a triangle must face away before it is left out, as a share of its size and
    // distance: near edge-on the GPU's own test decides.
    const float FACING_MARGIN = 1e-4f;

    /// <summary>
    /// False only when the triangle a, b, c (raylib's space, counter-clockwise from its front) plainly turns
    /// its back to <paramref name="eye"/>, so that the GPU's back-face culling would drop it.
    /// </summary>
    internal static bool MayFaceEye(Vector3 a, Vector3 b, Vector3 c, Vector3 eye)
    {
        var face = Vector3.Cross(b - a, c - a);
        var toEye = eye - a;
        return Vector3.Dot(face, toEye) >= -FACING_MARGIN * face.Length() * toEye.Length();
    }

    static void DrawMesh(UnitMesh mesh, in Matrix4x4 engineWorld, EngineColor color, in ViewVolume volume)
    {
        // What lies wholly outside the view would be clipped away whole; it is not sent at all.
        if (!volume.MayShow(engineWorld)) return;
        var world = RaylibSpace.WorldToRaylib(engineWorld);
        float determinant = world.GetDeterminant();
        var normals = RaylibSpace.NormalMatrix(world);
        bool mirrored = determinant < 0f;
        var eye = RaylibSpace.ToRaylib(volume.Eye);
        var positions = mesh.positions;
        var meshNormals = mesh.normals;

        Rlgl.CheckRenderBatchLimit(positions.Length);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(ColorBytes.ToByte(color.r), ColorBytes.ToByte(color.g), ColorBytes.ToByte(color.b), ColorBytes.ToByte(color.a));
        for (int t = 0; t < positions.Length; t += 3)
        {
            int second = mirrored ? t + 2 : t + 1, third = mirrored ? t + 1 : t + 2;
            var a = Vector3.Transform(RaylibSpace.ToRaylib(positions[t]), world);
            var b = Vector3.Transform(RaylibSpace.ToRaylib(positions[second]), world);
            var c = Vector3.Transform(RaylibSpace.ToRaylib(positions[third]), world);
            // The GPU culls back faces only after working out their corners: those plainly turned away
            // from the eye (about half of every closed shape) are not sent.
            if (!MayFaceEye(a, b, c, eye)) continue;
            Vertex(a, meshNormals[t], normals);
            Vertex(b, meshNormals[second], normals);
            Vertex(c, meshNormals[third], normals);
        }
        Rlgl.End();
    }

    static void Vertex(Vector3 position, Vector3 normal, in Matrix4x4 normals)
    {
        var n = Vector3.TransformNormal(RaylibSpace.DirectionToRaylib(normal), normals);
        float length = n.Length();
        if (length > 1e-8f) n /= length;
        Rlgl.Normal3f(n.X, n.Y, n.Z);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }

    /// <summary>
    /// The line height a label is drawn at: its own, or less, so that a text <paramref name="width"/> line
    /// heights wide keeps within the label's <see cref="TextLabel.maxWidth"/>.
    /// </summary>
    public static float FittedLineHeight(TextLabel label, float width) => Fit(label, width, 0f).lineHeight;

    /// <summary>
    /// How a label is drawn: its line height in its object's units, and the share of their width its glyphs
    /// are drawn at. A text <paramref name="width"/> line heights wide keeps within the label's
    /// <see cref="TextLabel.maxWidth"/>; where one of the object's units takes <paramref name="pixelsPerUnit"/>
    /// of the window's pixels (0: not known), a line is at least <see cref="TextLabel.minPixelHeight"/> tall,
    /// narrowed first, down to <see cref="TextLabel.narrowest"/>, and only then made smaller.
    /// </summary>
    public static (float lineHeight, float narrowing) Fit(TextLabel label, float width, float pixelsPerUnit)
    {
        float lineHeight = label.LineHeight, maxWidth = label.maxWidth;
        bool bounded = maxWidth > 0f && width > 0f;
        if (bounded && width * lineHeight > maxWidth) lineHeight = maxWidth / width;
        if (!(label.minPixelHeight > 0f && pixelsPerUnit > 0f)) return (lineHeight, 1f);
        float least = label.minPixelHeight / pixelsPerUnit;
        if (lineHeight >= least) return (lineHeight, 1f);
        float narrowest = Math.Clamp(label.narrowest, 0.01f, 1f);
        lineHeight = bounded ? MathF.Max(lineHeight, MathF.Min(least, maxWidth / (width * narrowest))) : least;
        float narrowing = bounded && width * lineHeight > maxWidth ? maxWidth / (width * lineHeight) : 1f;
        return (lineHeight, narrowing);
    }

    /// <summary>
    /// The width, in line heights, a label's text laid out as <paramref name="quads"/> (<paramref name="width"/>
    /// by its advances) is fitted by: a centred one's ink too, where it reaches past its advances.
    /// </summary>
    public static float FitWidth(GlyphMetrics metrics, TextLabel label, List<GlyphQuad> quads, float width) =>
        label.align == TextAlign.Center ? MathF.Max(width, metrics.CentredInkWidth(quads)) : width;

    // How many of the window's pixels one world unit takes at unit depth in front of the camera, this frame.
    float _pixelsPerUnitAtUnitDepth;
    Vector3 _eye;
    Vector3 _forward;

    // How many of the window's pixels one of the label's own units (up its object's y) takes.
    float PixelsPerUnit(in Matrix4x4 objectWorld, Vector3 offset)
    {
        var at = Vector3.Transform(offset, objectWorld);
        float depth = Vector3.Dot(at - _eye, _forward);
        if (!(depth > 1e-4f)) return 0f;
        float up = new Vector3(objectWorld.M21, objectWorld.M22, objectWorld.M23).Length();
        return up * _pixelsPerUnitAtUnitDepth / depth;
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
        var transform = label.Transform;
        var objectWorld = transform.LocalToWorldMatrix;
        var (lineHeight, narrowing) = Fit(label, FitWidth(_font.Metrics, label, _quads, width), label.minPixelHeight > 0f ? PixelsPerUnit(objectWorld, label.offset) : 0f);
        var lift = -transform.Forward * LABEL_LIFT;
        // z scaled to 0: the text lies flat on the object's plane however deep the object is scaled.
        var matrix = Matrix4x4.CreateScale(lineHeight * narrowing, lineHeight, 0f)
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
                _font.WorldQuads(_quads, Matrix4x4.CreateTranslation(d.X, d.Y, 0f) * matrix, rim, mirrored);
            }
        }
        _font.WorldQuads(_quads, matrix, label.color, mirrored);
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
