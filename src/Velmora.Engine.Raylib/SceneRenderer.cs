/*
 * Turns the cameras, meshes, sprites and lines collected for one frame into GL draws through
 * raylib and rlgl. Draw sorts a copy of the camera list and runs DrawCamera for each one, which
 * sets viewport, matrices and light uniforms, draws opaque meshes, lays sphere shadows over them,
 * then works through the blended items in sorted order. The shader and material are created on the
 * first Draw that has a camera, so a GL context must be current by then. Matrices, scratch lists
 * and strip buffers are shared by all these steps, so one instance serves one draw at a time.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Velmora.Engine.Rendering;
using Color = Raylib_cs.Color;
using EColor = Velmora.Engine.Rendering.Color;
using EngineTexture = Velmora.Engine.Rendering.Texture;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Draws a <see cref="SceneFrame"/>: each camera by depth (background, lit or unlit shapes, sprites,
/// lines). Engine space is mirrored on z for GL so a top-down camera shows +x right and +z up.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// The attribute names and mvp, matModel and matNormal are those raylib looks up by itself when
    /// it loads a shader; renaming one leaves it unbound. uvTransform holds scale in xy and offset
    /// in zw: scale 2 with offset 0.5 takes u = 1 to 2.5.
    /// </summary>
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Normals of back faces are flipped so that planes and quads, drawn without culling, are lit
    /// from either side. The highlight is cut to zero where the diffuse term is zero, or it would
    /// show on faces turned from the light. Orthographic views use one view direction for every
    /// fragment because their rays are parallel.
    /// </summary>
    const string FragmentShader = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int lit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        uniform int orthoView;
        uniform vec2 specular;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (lit == 0) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = normalize(-lightDir);
            float diffuse = max(dot(n, l), 0.0);
            vec3 v = orthoView == 1 ? -viewDir : normalize(viewPos - fragPosition);
            vec3 h = normalize(l + v);
            float shine = diffuse > 0.0 ? pow(max(dot(n, h), 0.0), specular.y) * specular.x : 0.0;
            finalColor = vec4(base.rgb * (ambient + lightColor * diffuse) + lightColor * shine, base.a);
        }
        """;

    /// <summary>
    /// The cache is handed in and is not released by Dispose; the mesh library below is created
    /// here and is.
    /// </summary>
    readonly TextureCache textures;
    readonly MeshLibrary meshes = new();
    Shader shader;
    Material material;
    /// <summary>
    /// A failed compile is remembered, so it is logged once and not tried again each frame.
    /// </summary>
    bool ready, failed;
    int locLit, locLightDir, locLightColor, locAmbient, locViewPos, locViewDir, locOrtho, locSpecular, locUv;

    /// <summary>
    /// A copy to sort, so the frame's own camera list keeps its order.
    /// </summary>
    readonly List<CameraView> cameras = new();
    /// <summary>
    /// Kind 0 is a mesh, 1 a sprite, 2 a line, and Index points into the frame's list of that kind.
    /// Key is the distance along the view direction, less a bias for the sorting order.
    /// </summary>
    readonly List<(float Key, int Kind, int Index)> blended = new();
    /// <summary>
    /// List.Sort is not stable, so cameras of equal depth have no guaranteed order between them.
    /// </summary>
    static readonly Comparison<CameraView> ByDepth = (a, b) => a.Depth.CompareTo(b.Depth);
    /// <summary>
    /// The operands are swapped to put the largest key, the farthest item, first.
    /// </summary>
    static readonly Comparison<(float Key, int Kind, int Index)> BackToFront = (a, b) => b.Key.CompareTo(a.Key);

    /// <summary>
    /// Flips z, and is its own inverse. Applied on both sides of a world matrix it changes the
    /// space without turning the triangles' winding, which a flip on one side would.
    /// </summary>
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public SceneRenderer(TextureCache textures) { this.textures = textures; }

    unsafe bool EnsureReady()
    {
        if (ready) return true;
        if (failed) return false;
        shader = RL.LoadShaderFromMemory(VertexShader, FragmentShader);
        // raylib may hand back its default shader when compiling fails, so a non-zero id alone
        // does not prove success.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            failed = true;
            Log.Error("The lit shader did not compile; the 3D pass is skipped");
            return false;
        }
        locLit = RL.GetShaderLocation(shader, "lit");
        locLightDir = RL.GetShaderLocation(shader, "lightDir");
        locLightColor = RL.GetShaderLocation(shader, "lightColor");
        locAmbient = RL.GetShaderLocation(shader, "ambient");
        locViewPos = RL.GetShaderLocation(shader, "viewPos");
        locViewDir = RL.GetShaderLocation(shader, "viewDir");
        locOrtho = RL.GetShaderLocation(shader, "orthoView");
        locSpecular = RL.GetShaderLocation(shader, "specular");
        locUv = RL.GetShaderLocation(shader, "uvTransform");
        material = RL.LoadMaterialDefault();
        // From here the material carries the shader, and unloading the material in Dispose
        // releases both.
        material.Shader = shader;
        ready = true;
        return true;
    }

    /// <summary>Draws the frame into the current target of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    internal void Draw(SceneFrame frame, int width, int height)
    {
        if (frame.Cameras.Count == 0) return;
        if (!EnsureReady()) return;
        cameras.Clear();
        cameras.AddRange(frame.Cameras);
        cameras.Sort(ByDepth);

        // rlgl draws batched vertices with the matrices in force at the flush, so whatever the
        // caller has queued must go out before they change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        try
        {
            foreach (var cam in cameras) DrawCamera(frame, cam, width, height);
        }
        finally
        {
            // Flushes the last camera's quads while its projection is still loaded, then puts back
            // the caller's. The model-view matrix is not saved: it is left as identity, whatever
            // it was before. Being in a finally block, this also runs when a camera throws.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, width, height);
        }
    }

    /// <summary>The camera's view matrix in GL space (System.Numerics convention).</summary>
    public static Matrix4x4 GlView(in CameraView cam, out Vector3 eye, out Vector3 forward)
    {
        var rot = cam.Rotation;
        // The comparison is written negated so that NaN fails it too; a zero quaternion, as in a
        // default struct, also becomes identity instead of being divided by its zero length.
        if (!(rot.LengthSquared() > 1e-12f) || float.IsNaN(rot.X)) rot = Quaternion.Identity;
        rot = Quaternion.Normalize(rot);
        eye = ShapeGeometry.ToGl(cam.Position);
        forward = ShapeGeometry.ToGl(Vector3.Transform(Vector3.UnitZ, rot));
        var up = ShapeGeometry.ToGl(Vector3.Transform(Vector3.UnitY, rot));
        return Matrix4x4.CreateLookAt(eye, eye + forward, up);
    }

    /// <summary>The camera's projection for a viewport of the given aspect (System.Numerics convention).</summary>
    public static Matrix4x4 GlProjection(in CameraView cam, float aspect)
    {
        // System.Numerics throws for a perspective with near at or below zero, or far not beyond
        // near, so unusable values are replaced: Near 0 and Far 0 become 0.01 and 1000.01.
        float near = cam.Near > 0 ? cam.Near : 0.01f;
        float far = cam.Far > near ? cam.Far : near + 1000f;
        if (cam.Orthographic)
        {
            // The size is half the height: 5 at aspect 2 shows 10 units vertically and 20 across.
            float hh = cam.OrthographicSize > 0 ? cam.OrthographicSize : 5f;
            float hw = hh * aspect;
            return Matrix4x4.CreateOrthographicOffCenter(-hw, hw, -hh, hh, near, far);
        }
        // NaN matches neither bound and so falls back to 60 as well.
        float fov = cam.FieldOfView is > 0.1f and < 179f ? cam.FieldOfView : 60f;
        return Matrix4x4.CreatePerspectiveFieldOfView(fov * MathF.PI / 180f, aspect, near, far);
    }

    unsafe void DrawCamera(SceneFrame frame, in CameraView cam, int width, int height)
    {
        // Fractions have a bottom-left origin, as GL viewports do, so y needs no flip. The size is
        // cut to what remains of the target: at width 800, ViewX 0.75 and ViewW 0.5 give x 600 and
        // width 200, not 400.
        int vx = (int)MathF.Round(Math.Clamp(cam.ViewX, 0, 1) * width);
        int vy = (int)MathF.Round(Math.Clamp(cam.ViewY, 0, 1) * height);
        int vw = Math.Min(width - vx, (int)MathF.Round(Math.Clamp(cam.ViewW, 0, 1) * width));
        int vh = Math.Min(height - vy, (int)MathF.Round(Math.Clamp(cam.ViewH, 0, 1) * height));
        // An empty viewport has nothing to show, and a zero height would break the aspect division
        // below.
        if (vw <= 0 || vh <= 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        // A GL clear ignores the viewport but obeys the scissor; without it one camera's clear
        // would wipe the whole target.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        if (cam.Clear == CameraClearFlags.SolidColor)
        {
            var b = cam.Background;
            Rlgl.ClearColor(b.R8, b.G8, b.B8, 255);
            Rlgl.ClearScreenBuffers();
        }
        else if (cam.Clear == CameraClearFlags.DepthOnly)
        {
            // ClearScreenBuffers clears colour and depth together, so colour writes are masked off
            // to keep the picture beneath. Any other Clear value leaves both buffers as they are.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DisableScissorTest();

        var view = GlView(cam, out var eye, out var forward);
        var proj = GlProjection(cam, (float)vw / vh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // System.Numerics keeps translation in the last row, raylib in the last column, hence the
        // transpose on each matrix handed over.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        var light = ShapeGeometry.ToGl(frame.LightDirection);
        // A zero or NaN direction becomes straight down. The unit vector made next feeds both the
        // shader and DrawShadows, which relies on its length.
        if (!(light.LengthSquared() > 1e-12f)) light = -Vector3.UnitY;
        light = Vector3.Normalize(light);
        SetVec3(locLightDir, light);
        SetVec3(locLightColor, new Vector3(frame.LightColor.R, frame.LightColor.G, frame.LightColor.B));
        SetVec3(locAmbient, new Vector3(frame.Ambient.R, frame.Ambient.G, frame.Ambient.B));
        SetVec3(locViewPos, eye);
        SetVec3(locViewDir, Vector3.Normalize(forward));
        // These uniforms hold for the whole camera; only lit and uvTransform are set again for
        // each mesh.
        RL.SetShaderValue(shader, locOrtho, cam.Orthographic ? 1 : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(shader, locSpecular, new Vector2(frame.Specular, frame.Shininess), ShaderUniformDataType.Vec2);

        // opaque shapes, then everything blended from back to front
        blended.Clear();
        var meshesList = frame.Meshes;
        for (int i = 0; i < meshesList.Count; i++)
        {
            var m = meshesList[i];
            if (!Sees(cam, m.Layer)) continue;
            // Only the tint's alpha decides this: a texture with clear pixels under an opaque tint
            // is still drawn as opaque.
            if (m.Color.A < 0.999f) { blended.Add((DepthOf(m.World.Translation, eye, forward), 0, i)); continue; }
            DrawMesh(m);
        }
        for (int i = 0; i < frame.Sprites.Count; i++)
        {
            var s = frame.Sprites[i];
            if (!Sees(cam, s.Layer)) continue;
            // Each sorting order outweighs 10000 units of distance: order 1 at depth 10 gets key
            // -9990 and comes after order 0 at depth 1000. Meshes get no bias and so sort as order
            // 0. The depth test stays on, so a high order does not lift a sprite over a nearer
            // opaque mesh.
            blended.Add((DepthOf(s.World.Translation, eye, forward) - s.SortingOrder * 1e4f, 1, i));
        }
        for (int i = 0; i < frame.Lines.Count; i++)
        {
            var l = frame.Lines[i];
            if (!Sees(cam, l.Layer)) continue;
            Vector3 first;
            // Fewer than two points make no segment. The first point alone stands for the depth of
            // the whole line.
            if (l.Renderer != null) { if (l.Renderer.PositionCount < 2) continue; first = l.Renderer.GetWorldPosition(0); }
            else { if (l.Count < 2) continue; first = frame.LinePoints[l.First]; }
            blended.Add((DepthOf(first, eye, forward) - l.SortingOrder * 1e4f, 2, i));
        }
        // Must follow the opaque meshes: shadows write no depth, so a floor drawn later would
        // paint over them.
        DrawShadows(frame, cam, light);
        if (blended.Count == 0) return;
        blended.Sort(BackToFront);
        Rlgl.DrawRenderBatchActive();
        // Blended items are tested against the opaque depth but leave none of their own, so they
        // do not hide one another.
        Rlgl.DisableDepthMask();
        foreach (var (_, kind, index) in blended)
        {
            if (kind == 0) DrawMesh(meshesList[index]);
            else if (kind == 1) DrawSprite(frame.Sprites[index]);
            else if (frame.Lines[index].Renderer != null) DrawStrip(frame.Lines[index], cam);
            else DrawLine(frame, frame.Lines[index], eye, forward, cam.Orthographic);
        }
        // Sprite and line quads wait in the batch, so they are flushed while depth writes are
        // still off. Writes must then come back on, because a GL clear skips the depth buffer
        // while they are masked and the next camera may clear it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The cast turns a negative layer into a huge one, so anything outside 0..31 is seen by every
    /// camera. Without this test the shift would wrap in C# and layer 32 would act as layer 0.
    /// Layer 3 needs mask bit 8.
    /// </summary>
    static bool Sees(in CameraView cam, int layer) => (uint)layer >= 32 || (cam.CullingMask & (1 << layer)) != 0;

    /// <summary>
    /// The point is in engine space, eye and forward already in GL space. The result is negative
    /// behind the camera.
    /// </summary>
    static float DepthOf(Vector3 enginePoint, Vector3 eye, Vector3 forward) =>
        Vector3.Dot(ShapeGeometry.ToGl(enginePoint) - eye, forward);

    unsafe void SetVec3(int loc, Vector3 v) => RL.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    unsafe void DrawMesh(in MeshItem m)
    {
        if (!IsFinite(m.World)) { Log.Once("mesh-nan", LogLevel.Warning, "A mesh with a non-finite transform was skipped"); return; }
        uint tex = m.Texture != null ? textures.Get(m.Texture) : 0;
        // A texture still being made skips the mesh for now; any other missing texture falls
        // through to raylib's plain white one, which shows the tint alone.
        if (tex == 0 && m.Texture != null && textures.IsPending(m.Texture)) return; // shown once its pixels are made
        if (tex == 0) tex = Rlgl.GetTextureIdDefault();
        material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id = tex;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        RL.SetShaderValue(shader, locLit, m.Lit ? 1 : 0, ShaderUniformDataType.Int);
        // A zero scale, as in a MeshItem that never set it, means no tiling change; used as is, it
        // would squeeze the texture to one point.
        var uvScale = m.UvScale == Vector2.Zero ? Vector2.One : m.UvScale;
        RL.SetShaderValue(shader, locUv, new Vector4(uvScale, m.UvOffset.X, m.UvOffset.Y), ShaderUniformDataType.Vec4);
        bool twoSided = m.Shape is MeshShape.Plane or MeshShape.Quad;
        if (twoSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
        // Converts the engine-space matrix to GL space: a translation of z = 5 becomes -5, while
        // the determinant keeps its sign.
        var world = Mirror * m.World * Mirror;
        RL.DrawMesh(meshes.Get(m.Shape), material, Matrix4x4.Transpose(world));
    }

    void DrawSprite(in SpriteItem s)
    {
        var sprite = s.Sprite;
        if (sprite == null) return;
        uint tex = textures.Get(sprite.Texture);
        if (tex == 0) return;
        // Size in units is pixels over this value: 200 pixels at 100 per unit gives a half-width
        // of 1.
        float ppu = sprite.PixelsPerUnit > 0 ? sprite.PixelsPerUnit : 100f;
        float hw = sprite.Rect.W / ppu / 2, hh = sprite.Rect.H / ppu / 2;
        float tw = Math.Max(1, sprite.Texture.Width), th = Math.Max(1, sprite.Texture.Height);
        float u0 = sprite.Rect.X / tw, u1 = (sprite.Rect.X + sprite.Rect.W) / tw;
        float vTop = sprite.Rect.Y / th, vBottom = (sprite.Rect.Y + sprite.Rect.H) / th;
        // Flipping swaps texture coordinates, not corners. A rect from x 32 to 64 in a texture 128
        // wide has u 0.25 to 0.5, and 0.5 to 0.25 when flipped.
        if (s.FlipX) (u0, u1) = (u1, u0);
        if (s.FlipY) (vTop, vBottom) = (vBottom, vTop);
        var bl = World(s.World, -hw, -hh); var tl = World(s.World, -hw, hh);
        var tr = World(s.World, hw, hh); var br = World(s.World, hw, -hh);
        Rlgl.DisableBackfaceCulling();
        // Flushes first if four more vertices would not fit; it has to come before Begin so that a
        // quad is not split.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        var c = s.Color;
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static Vector3 World(in Matrix4x4 m, float x, float y) => ShapeGeometry.ToGl(Vector3.Transform(new Vector3(x, y, 0), m));

    static void DrawLine(SceneFrame frame, in LineItem line, Vector3 eye, Vector3 forward, bool ortho)
    {
        int n = line.Count;
        // A loop adds the segment from the last point back to the first, through the modulo below:
        // 4 points give 4 segments looped and 3 open.
        int segments = line.Loop ? n : n - 1;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int i = 0; i < segments; i++)
        {
            var a = ShapeGeometry.ToGl(frame.LinePoints[line.First + i]);
            var b = ShapeGeometry.ToGl(frame.LinePoints[line.First + (i + 1) % n]);
            float ta = (float)i / segments, tb = (float)(i + 1) / segments;
            var dir = b - a;
            if (!(dir.LengthSquared() > 1e-12f)) continue;
            // The strip widens across both the segment and the direction to the camera, which is
            // constant in an orthographic view and taken from the segment's middle otherwise.
            var toCam = ortho ? -forward : eye - (a + b) * 0.5f;
            var side = Vector3.Cross(dir, toCam);
            // A segment pointing straight at the camera has no sideways direction, and normalizing
            // a zero vector would give NaN corners.
            if (!(side.LengthSquared() > 1e-12f)) continue;
            side = Vector3.Normalize(side);
            var wa = side * (float.Lerp(line.StartWidth, line.EndWidth, ta) * 0.5f);
            var wb = side * (float.Lerp(line.StartWidth, line.EndWidth, tb) * 0.5f);
            var ca = EColor.LerpUnclamped(line.StartColor, line.EndColor, ta);
            var cb = EColor.LerpUnclamped(line.StartColor, line.EndColor, tb);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Color4ub(ca.R8, ca.G8, ca.B8, ca.A8); Rlgl.Vertex3f(a.X - wa.X, a.Y - wa.Y, a.Z - wa.Z);
            Rlgl.Color4ub(cb.R8, cb.G8, cb.B8, cb.A8); Rlgl.Vertex3f(b.X - wb.X, b.Y - wb.Y, b.Z - wb.Z);
            Rlgl.Color4ub(cb.R8, cb.G8, cb.B8, cb.A8); Rlgl.Vertex3f(b.X + wb.X, b.Y + wb.Y, b.Z + wb.Z);
            Rlgl.Color4ub(ca.R8, ca.G8, ca.B8, ca.A8); Rlgl.Vertex3f(a.X + wa.X, a.Y + wa.Y, a.Z + wa.Z);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Made when the first shadow is drawn, then kept for later frames.
    /// </summary>
    EngineTexture? shadowTexture;

    /// <summary>A soft round shadow: dark centre fading out to the edge.</summary>
    static EngineTexture MakeShadowTexture()
    {
        const int n = 64;
        return new EngineTexture("sphere-shadow", n, n, () =>
        {
            // Red, green and blue stay zero; only alpha is written.
            var px = new byte[n * n * 4];
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    // Full strength out to distance 0.55 from the centre, zero from 1 on, with a
                    // smoothstep between: at 0.775 the ramp is 0.5 and alpha about 127.
                    float a = Math.Clamp((1 - d) / 0.45f, 0, 1);
                    px[(y * n + x) * 4 + 3] = (byte)(a * a * (3 - 2 * a) * 255);
                }
            return px;
        });
    }

    /// <summary>Each shadow-casting sphere darkens the plane it rests on, pushed away from the light.</summary>
    void DrawShadows(SceneFrame frame, in CameraView cam, Vector3 lightGl)
    {
        // A light that is level, nearly level or rising casts nothing here. The limit also keeps
        // the divisions by Y below to a factor of at most 20.
        if (frame.ShadowStrength <= 0 || lightGl.Y > -0.05f) return;
        var list = frame.Meshes;
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            if (!m.CastShadow || m.Color.A < 0.05f || !Sees(cam, m.Layer) || !IsFinite(m.World)) continue;
            // State changes wait for the first real caster, so a camera without one leaves the
            // batch alone. If the shadow texture is not available, the method leaves before
            // changing anything.
            if (!any)
            {
                shadowTexture ??= MakeShadowTexture();
                uint tex = textures.Get(shadowTexture);
                if (tex == 0) return;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(tex);
                any = true;
            }
            var centre = ShapeGeometry.ToGl(m.World.Translation);
            // The length of the matrix's x axis is taken as the diameter, so a scale of 2 gives
            // radius 1. The other axes are not read, which presumes uniform scale.
            float r = new Vector3(m.World.M11, m.World.M12, m.World.M13).Length() * 0.5f;
            if (!(r > 1e-5f)) continue;
            // No surface is looked up: the ground is assumed to touch the sphere's lowest point.
            // The lift of 1% of the radius keeps the quad from flickering against it.
            float ground = centre.Y - r + 0.01f * r;
            // where the light ray through the centre meets the ground, and the ellipse it leaves
            var hit = centre + lightGl * (r / -lightGl.Y);
            var along = new Vector2(lightGl.X, lightGl.Z);
            // Sideways travel per unit of fall. For light (0.6, -0.8, 0) and radius 1 the slant is
            // 0.75: the shadow's centre moves 0.75 along x, its long half-axis is 1.25 x 1.375,
            // about 1.72, and its short one 1.25.
            float slant = along.Length() / -lightGl.Y;
            // Under a vertical light the shadow is round, so any axis will do.
            along = along.LengthSquared() > 1e-8f ? Vector2.Normalize(along) : Vector2.UnitX;
            var a = new Vector3(along.X, 0, along.Y) * (r * 1.25f * (1 + slant * 0.5f));
            var b = new Vector3(-along.Y, 0, along.X) * (r * 1.25f);
            var c = new Vector3(hit.X, ground, hit.Z);
            byte alpha = (byte)(Math.Clamp(frame.ShadowStrength * m.Color.A, 0, 1) * 255);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(0, 0, 0, alpha);
            var p0 = c - a - b; var p1 = c + a - b; var p2 = c + a + b; var p3 = c - a + b;
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
            Rlgl.End();
        }
        if (!any) return;
        // The queued shadow quads must be drawn before depth writes and culling return.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Both buffers grow together and are never shrunk, so later strips reuse them without
    /// allocating.
    /// </summary>
    Vector3[] stripVertices = new Vector3[64];
    EColor[] stripColors = new EColor[64];

    /// <summary>Draws a line renderer's own strip as built for this camera (engine space, then mirrored).</summary>
    void DrawStrip(in LineItem line, in CameraView cam)
    {
        var lr = line.Renderer!;
        int need = lr.StripVertexCount;
        if (need < 4) return;
        if (stripVertices.Length < need) { stripVertices = new Vector3[need * 2]; stripColors = new EColor[need * 2]; }
        // Same fallback as GlView, but kept in engine space, since BuildStrip is given the camera
        // unmirrored and its vertices are converted only when emitted.
        var rot = cam.Rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(cam.Rotation) : Quaternion.Identity;
        int n = lr.BuildStrip(cam.Position, Vector3.Transform(Vector3.UnitZ, rot), cam.Orthographic,
            stripVertices.AsSpan(0, need), stripColors.AsSpan(0, need));
        if (n < 4) return;
        uint tex = line.Texture != null ? textures.Get(line.Texture) : 0;
        if (tex == 0) tex = Rlgl.GetTextureIdDefault();
        float total = 0;
        // Vertices are read as pairs across the strip, and length is measured along the midpoints
        // of those pairs.
        for (int i = 2; i < n; i += 2) total += Vector3.Distance(Mid(i - 2), Mid(i));
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex);
        float along = 0;
        for (int i = 0; i + 3 < n; i += 2)
        {
            float seg = Vector3.Distance(Mid(i), Mid(i + 2));
            // The texture is stretched once over the whole strip by length: segments of 1 and 3
            // units get u 0 to 0.25 and 0.25 to 1. A strip of no length gives each segment 0 to 1
            // instead of dividing by zero.
            float u0 = total > 1e-9f ? along / total : 0, u1 = total > 1e-9f ? (along + seg) / total : 1;
            along += seg;
            var l0 = ShapeGeometry.ToGl(stripVertices[i]); var r0 = ShapeGeometry.ToGl(stripVertices[i + 1]);
            var l1 = ShapeGeometry.ToGl(stripVertices[i + 2]); var r1 = ShapeGeometry.ToGl(stripVertices[i + 3]);
            // One colour serves both sides of a pair; the second vertex's colour is not read.
            var c0 = stripColors[i]; var c1 = stripColors[i + 2];
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c0.R8, c0.G8, c0.B8, c0.A8); Rlgl.TexCoord2f(u0, 0); Rlgl.Vertex3f(l0.X, l0.Y, l0.Z);
            Rlgl.Color4ub(c0.R8, c0.G8, c0.B8, c0.A8); Rlgl.TexCoord2f(u0, 1); Rlgl.Vertex3f(r0.X, r0.Y, r0.Z);
            Rlgl.Color4ub(c1.R8, c1.G8, c1.B8, c1.A8); Rlgl.TexCoord2f(u1, 1); Rlgl.Vertex3f(r1.X, r1.Y, r1.Z);
            Rlgl.Color4ub(c1.R8, c1.G8, c1.B8, c1.A8); Rlgl.TexCoord2f(u1, 0); Rlgl.Vertex3f(l1.X, l1.Y, l1.Z);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);

        Vector3 Mid(int k) => (stripVertices[k] + stripVertices[k + 1]) * 0.5f;
    }

    /// <summary>
    /// One NaN or infinity makes the whole sum non-finite, so a single test covers twelve elements.
    /// The fourth column is not checked.
    /// </summary>
    static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M21 + m.M22 + m.M23 + m.M31 + m.M32 + m.M33 + m.M41 + m.M42 + m.M43);

    internal static Color ToRl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        meshes.Dispose();
        if (ready)
        {
            // UnloadMaterial also frees the textures in its maps, and the last mesh drawn left a
            // cached id here. The default id is skipped by raylib, so the cache's texture
            // survives.
            unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id = Rlgl.GetTextureIdDefault(); }
            RL.UnloadMaterial(material);
            // Makes a second Dispose skip the material, which would otherwise be freed twice.
            ready = false;
        }
    }
}
