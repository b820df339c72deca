/*
 * Draws the game's current camera view and HUD through raylib directly, timing each frame. Draw
 * first calls Gather, which sets the camera, background and frustum and sorts visible shape pieces
 * into opaque and translucent batches; the batches, particles, bars and HUD are then drawn in that
 * order. Fonts and textures load on first use and stay cached until Dispose. Raylib's shapes
 * texture is global state: loading a font or drawing a label points it at that font's atlas, and
 * Dispose restores the one found at construction. A raylib window must be open from construction
 * to Dispose.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Desktop.Rendering;
using Engine;
using Raylib_cs;
using Camera = Engine.Camera;
using Color = Raylib_cs.Color;
using EColor = Engine.Color;
using Font = Raylib_cs.Font;
using Image = Engine.Image;
using Rect = Engine.Rect;

namespace Bench;

/// <summary>
/// The fight's frame as a raylib programmer would write it from nothing, with raylib's own calls and
/// meshes, none of the game's drawing code: the frame's camera, shapes, particles, bars and HUD list are
/// all it takes from the game (and the game's frustum test to leave out what is unseen). Every shape
/// piece is one instance of a generated raylib mesh (GenMeshCube, GenMeshSphere, GenMeshCylinder,
/// GenMeshPlane, tessellated for their size on screen), drawn with DrawMeshInstanced, one call per mesh,
/// opaque before see-through; the instance's colour rides in its transform's unused bottom row, so one
/// call takes every colour. Light per vertex, fog per pixel, as the game's picture has them. Particles
/// and bars are billboards; the HUD is DrawTextCodepoints with one font atlas per typeface, DrawTexturePro,
/// DrawRectangleRounded, DrawCircleSector and DrawRectangleRec, its plain shapes drawn from a white
/// block of the atlas (SetShapesTexture) so they batch with the text.
/// </summary>
internal sealed unsafe class RaylibProgram : IDisposable
{
    /// <summary>
    /// The mesh and batch arrays are indexed by the UnitMesh value, so each value used must lie in
    /// 0 to 3.
    /// </summary>
    private const int MeshKinds = 4;
    // A fighter's sphere (head, capsule end) spans tens of pixels: 8 rings of 12 slices keep it round.
    private const int SphereRings = 8, SphereSlices = 12, CylinderSlices = 12;
    /// <summary>
    /// Fonts are rasterised at 64 pixels and scaled from there; the white block is a 4 by 4 pixel
    /// square added below the glyphs.
    /// </summary>
    private const int AtlasPixels = 64, WhiteBlock = 4;
    /// <summary>
    /// Squared before upload. At distance 125 the product is 1, so exp(-1), about 37 %, of a
    /// surface's own colour remains.
    /// </summary>
    private const float FogDensity = 0.008f;
    /// <summary>
    /// The direction the light travels, given in raylib's axes because it is uploaded without a
    /// RaylibSpace conversion; the shader negates it to point at the sun.
    /// </summary>
    private static readonly Vector3 s_sun = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.55f));

    /// <summary>
    /// The tint is read from the bottom row first, then the row is reset to 0, 0, 0, 1 so that the
    /// matrix is affine again. Dividing the normal by the squared axis lengths gives the
    /// inverse-transpose result for a rotation with scale: with x stretched by 2, normal (1, 1, 0)
    /// becomes (0.5, 1, 0) before normalising. The mvp uniform holds no instance transform, so it
    /// is applied to the world position.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 sunDirection;
        uniform vec3 viewPosition;
        out vec4 shade;
        out vec3 toEye;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            mat3 turn = mat3(model);
            vec3 squares = vec3(dot(turn[0], turn[0]), dot(turn[1], turn[1]), dot(turn[2], turn[2]));
            vec3 n = normalize(turn * (vertexNormal / squares));
            vec4 world = model * vec4(vertexPosition, 1.0);
            float light = 0.30 + 0.20 * (0.5 + 0.5 * n.y) + 0.62 * max(dot(n, -sunDirection), 0.0);
            shade = vec4(tint.rgb * light, tint.a);
            toEye = world.xyz - viewPosition;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Distance is worked out per pixel from the interpolated vector, so fog stays right across
    /// large triangles such as a ground plane. Only the vector's squared length counts, not its
    /// direction. Alpha is left unfogged.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec4 shade;
        in vec3 toEye;
        uniform vec3 fogColor;
        uniform float fogDensitySquared;
        out vec4 finalColor;
        void main()
        {
            float clear = exp(-dot(toEye, toEye) * fogDensitySquared);
            finalColor = vec4(mix(fogColor, shade.rgb, clear), shade.a);
        }
        """;

    private readonly Mesh[] _meshes = new Mesh[MeshKinds];
    private readonly Batch[] _opaque = new Batch[MeshKinds], _translucent = new Batch[MeshKinds];
    private readonly List<StaticPiece> _statics = new();
    private readonly List<ShapeRenderer> _shapes = new(1024);
    private readonly Dictionary<string, Font> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Where the white block lies in each atlas, keyed by the id of the texture that contains the
    /// block.
    /// </summary>
    private readonly Dictionary<uint, Rectangle> _whiteOf = new();
    /// <summary>
    /// Scratch space for one text run; it grows when a run is longer and is reused between frames.
    /// </summary>
    private int[] _codepoints = new int[256];
    private readonly int[] _glyphs;
    private Shader _shader;
    private Material _material;
    private int _sunLoc, _viewLoc, _fogLoc, _fogDensityLoc;
    private Texture2D _white;
    private Rectangle _whiteRect;
    private Camera3D _camera;
    private Color _background;
    private ViewFrustum _frustum;
    /// <summary>
    /// The starting value stands for no list built yet, so the first frame with a camera places the
    /// static shapes.
    /// </summary>
    private long _staticSignature = long.MinValue;

    public RaylibProgram()
    {
        _meshes[(int)UnitMesh.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)UnitMesh.Sphere] = Raylib.GenMeshSphere(0.5f, SphereRings, SphereSlices);
        _meshes[(int)UnitMesh.Cylinder] = Raylib.GenMeshCylinder(0.5f, 2f, CylinderSlices);
        _meshes[(int)UnitMesh.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        for (int i = 0; i < MeshKinds; i++) { _opaque[i] = new Batch(); _translucent[i] = new Batch(); }
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        // Raylib can answer a failed compile with its default shader instead of id 0, so both are
        // checked; otherwise the benchmark would time the wrong drawing.
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("the bare program's shader did not compile");
        _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shader, "mvp");
        // DrawMeshInstanced looks for the per-instance matrices in the MatrixModel slot, so an
        // attribute location goes where a uniform's would normally be.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _sunLoc = Raylib.GetShaderLocation(_shader, "sunDirection");
        _viewLoc = Raylib.GetShaderLocation(_shader, "viewPosition");
        _fogLoc = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogDensityLoc = Raylib.GetShaderLocation(_shader, "fogDensitySquared");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        // Kept for two uses: particles and bars draw with this white area whatever atlas the HUD
        // has set, and Dispose hands it back to raylib.
        _white = Raylib.GetShapesTexture();
        _whiteRect = Raylib.GetShapesTextureRectangle();
        // The glyphs every atlas holds: 95 from ASCII, 96 from Latin-1 and 15 marks, arrows and
        // symbols, 206 in all. Other characters get no glyph of their own, so new HUD text may
        // need an addition here.
        var glyphs = new List<int>();
        for (int c = 32; c < 127; c++) glyphs.Add(c);
        for (int c = 160; c < 256; c++) glyphs.Add(c);
        glyphs.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 });
        _glyphs = glyphs.ToArray();
    }

    /// <summary>DrawMeshInstanced calls of the last frame.</summary>
    public int Meshes { get; private set; }

    /// <summary>Draws the frame and presents it (saving it first when given a file); its wall time in ms, and the part before presenting.</summary>
    public double Draw(out double work, string? shot = null)
    {
        long t0 = Stopwatch.GetTimestamp();
        var cam = Camera.main;
        Gather(cam);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_background);
        if (cam != null)
        {
            // BeginMode3D builds its projection from these planes, so they must be set first. The
            // limits keep near above zero and far beyond near: 0 and 0 become 0.001 and 0.01.
            Rlgl.SetClipPlanes(Math.Max(0.001, cam.nearClipPlane), Math.Max(cam.nearClipPlane + 0.01, cam.farClipPlane));
            Raylib.BeginMode3D(_camera);
            Raylib.SetShaderValue(_shader, _sunLoc, s_sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _viewLoc, _camera.Position, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogLoc, new Vector3(_background.R / 255f, _background.G / 255f, _background.B / 255f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogDensityLoc, FogDensity * FogDensity, ShaderUniformDataType.Float);
            int calls = DrawBatches(_opaque);
            // Translucent pieces are still tested against the opaque depth but do not write their
            // own, so one cannot hide another drawn after it. They go out in the order gathered,
            // unsorted.
            Rlgl.DisableDepthMask();
            calls += DrawBatches(_translucent);
            DrawParticles();
            Rlgl.EnableDepthMask();
            DrawBars();
            Raylib.EndMode3D();
            Meshes = calls;
        }
        DrawHud(UiSystem.DrawItems);
        // The last batch is submitted here, not inside EndDrawing: presenting is the swap alone, as on the game's side.
        Rlgl.DrawRenderBatchActive();
        work = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // Saving falls after work is taken but before the returned time, so a frame with a shot
        // has an inflated total.
        if (shot != null) Save(shot);
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Writes what has been drawn of the frame so far to a PNG file.</summary>
    public static void Save(string path)
    {
        // Quads still queued in raylib's batch are not in the framebuffer yet; without this flush
        // they would be missing from the picture. Call before EndDrawing swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        if (!Raylib.ExportImage(image, path)) Console.WriteLine("could not write " + path);
        Raylib.UnloadImage(image);
    }

    // ---- World ----

    private int DrawBatches(Batch[] batches)
    {
        int n = 0;
        for (int i = 0; i < MeshKinds; i++)
        {
            if (batches[i].Count == 0) continue;
            // Pinned because raylib reads the array through a pointer. Just the first Count
            // entries are passed; those behind may be left from earlier frames.
            fixed (Matrix4x4* p = batches[i].Items) Raylib.DrawMeshInstanced(_meshes[i], _material, p, batches[i].Count);
            n++;
        }
        return n;
    }

    /// <summary>The camera, and every shape piece it sees as a transform with its colour in the bottom row.</summary>
    private void Gather(Camera? cam)
    {
        // Resetting the counts and keeping the arrays lets later frames reuse the memory.
        for (int i = 0; i < MeshKinds; i++) { _opaque[i].Count = 0; _translucent[i].Count = 0; }
        // Without a camera just the background is set; Draw then skips the 3D part and still draws
        // the HUD.
        if (cam == null) { _background = new Color(24, 26, 32, 255); return; }
        _camera = RaylibSpace.CameraOf(cam);
        _background = RaylibSpace.Color(cam.backgroundColor.WithAlpha(1f));
        // The height is held to at least 1 so that a window of zero height does not divide by
        // zero.
        _frustum = ViewFrustum.Of(cam, Screen.width / (float)Math.Max(1, Screen.height));
        Runtime.World.FindAll(_shapes);
        RefreshStatics();
        // A static piece carries the centre and radius of its whole shape, so the pieces of one
        // shape are kept or dropped together.
        foreach (var s in _statics)
            if (_frustum.Sees(s.Centre, s.Radius)) (s.Translucent ? _translucent : _opaque)[s.Mesh].Add(s.Transform);
        Span<ShapePiece> pieces = stackalloc ShapePiece[ShapePieces.Max];
        foreach (var s in _shapes)
        {
            if (s.isStatic || s.color.a <= 0f) continue;
            var t = s.transform;
            var position = t.position;
            var scale = t.lossyScale;
            if (!_frustum.Sees(position, ViewFrustum.BoundingRadius(s.shape, scale))) continue;
            // Any alpha below 1 sends the whole shape to the translucent pass; exactly 1 stays
            // opaque and writes depth.
            var batches = s.color.a < 1f ? _translucent : _opaque;
            int n = ShapePieces.Of(s.shape, position, t.rotation, scale, pieces);
            for (int i = 0; i < n; i++) batches[(int)pieces[i].Mesh].Add(Tinted(pieces[i].EngineWorld, s.color));
        }
    }

    /// <summary>The static shapes' pieces, placed once for each set of static shapes (a map).</summary>
    private void RefreshStatics()
    {
        // A running hash over the ids and colours of the visible static shapes, in list order.
        // Placement is not part of it: a static shape moved later keeps its old place here until
        // the set, its order or a colour changes.
        long sig = 17;
        foreach (var s in _shapes)
            if (s.isStatic && s.color.a > 0f) sig = (sig * 31 + s.InstanceId) * 31 + s.color.GetHashCode();
        if (sig == _staticSignature) return;
        _staticSignature = sig;
        _statics.Clear();
        // One buffer serves each shape in turn; only the first n entries returned by
        // ShapePieces.Of belong to the current one.
        Span<ShapePiece> pieces = stackalloc ShapePiece[ShapePieces.Max];
        foreach (var s in _shapes)
        {
            if (!s.isStatic || s.color.a <= 0f) continue;
            var t = s.transform;
            int n = ShapePieces.Of(s.shape, t, pieces);
            float radius = ViewFrustum.BoundingRadius(s.shape, t.lossyScale);
            for (int i = 0; i < n; i++)
                _statics.Add(new StaticPiece((int)pieces[i].Mesh, Tinted(pieces[i].EngineWorld, s.color), t.position, radius, s.color.a < 1f));
        }
    }

    /// <summary>A raylib model matrix for an engine world matrix, its bottom row carrying the colour.</summary>
    private static Matrix4x4 Tinted(in Matrix4x4 engineWorld, EColor c)
    {
        // The bottom row of a model matrix is normally 0, 0, 0, 1, and the vertex shader puts that
        // back. The matrix is therefore fit only for this shader.
        var m = RaylibSpace.Model(engineWorld);
        m.M41 = c.r; m.M42 = c.g; m.M43 = c.b; m.M44 = c.a;
        return m;
    }

    private void DrawParticles()
    {
        var up = CameraUp();
        var live = ParticleBurst.live;
        for (int b = 0; b < live.Count; b++)
        {
            var burst = live[b];
            foreach (ref readonly var p in burst.particles)
            {
                burst.Look(p, out var color, out var size);
                if (color.a <= 0.01f || size <= 0f) continue;
                var s = new Vector2(size, size);
                // An origin of half the size centres the quad on the particle. The shared white
                // texture lets particles of all bursts go into the same batch.
                Raylib.DrawBillboardPro(_camera, _white, _whiteRect, RaylibSpace.Point(p.position), up, s, s * 0.5f, 0f, RaylibSpace.Color(color));
            }
        }
    }

    private void DrawBars()
    {
        var up = CameraUp();
        var forward = Vector3.Normalize(_camera.Target - _camera.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, _camera.Up));
        var bars = WorldBar.all;
        for (int i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            if (!bar.isActiveAndEnabled) continue;
            var centre = RaylibSpace.Point(bar.worldPosition);
            var size = new Vector2(bar.width, bar.height);
            if (bar.showBack) Raylib.DrawBillboardPro(_camera, _white, _whiteRect, centre, up, size, size * 0.5f, 0f, RaylibSpace.Color(bar.backColor));
            float f = Math.Clamp(bar.fill, 0f, 1f);
            if (f <= 0f) continue;
            var fill = new Vector2(bar.width * f, bar.height * 0.8f);
            // The fill is anchored at the bar's left edge and grows to the right: width 2 and fill
            // 0.25 cover -1 to -0.5 from the centre. The 0.01 step towards the eye keeps it in
            // front of the back, which lies in the same plane.
            var left = centre - right * (bar.width * 0.5f) - forward * 0.01f;
            Raylib.DrawBillboardPro(_camera, _white, _whiteRect, left, up, fill, new Vector2(0, fill.Y * 0.5f), 0f, RaylibSpace.Color(bar.fillColor));
        }
    }

    /// <summary>
    /// The camera's Up need not be square to the view, so billboards take this one. Looking down 45
    /// degrees along -z, Up (0, 1, 0) gives (0, 0.71, -0.71). Up must not be parallel to the view
    /// direction, or the cross product is zero.
    /// </summary>
    private Vector3 CameraUp()
    {
        var forward = Vector3.Normalize(_camera.Target - _camera.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, _camera.Up));
        return Vector3.Cross(right, forward);
    }

    // ---- HUD ----

    private void DrawHud(ReadOnlySpan<UiDrawItem> items)
    {
        bool clipping = false;
        Rect clip = default;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            // Scissor changes break raylib's batch, so neighbouring items with the same clip share
            // one scissor region. Items are drawn in the order given, later ones on top.
            if (item.clipped != clipping || (item.clipped && item.clip != clip))
            {
                if (clipping) Raylib.EndScissorMode();
                clipping = item.clipped;
                clip = item.clip;
                if (clipping)
                {
                    // Rounded outwards so that partly covered pixels stay inside: 10.4 to 20.2
                    // becomes x 10, width 11.
                    int x0 = (int)MathF.Floor(clip.xMin), y0 = (int)MathF.Floor(clip.yMin);
                    Raylib.BeginScissorMode(x0, y0, Math.Max(0, (int)MathF.Ceiling(clip.xMax) - x0), Math.Max(0, (int)MathF.Ceiling(clip.yMax) - y0));
                }
            }
            if (clipping && (clip.width <= 0 || clip.height <= 0)) continue;
            switch (item.graphic)
            {
                case Label label: DrawLabel(label, item); break;
                case Image image: DrawImage(image, item); break;
                default: DrawBox(Place(item.toScreen, item.rect), UiMath.ScreenAngle(item.toScreen), Rl(item.color)); break;
            }
        }
        if (clipping) Raylib.EndScissorMode();
    }

    /// <summary>A local rectangle's top-left corner in window pixels and its size there.</summary>
    private static Rectangle Place(in Matrix3x2 m, Rect r)
    {
        // Local y points up while window y points down, so the top-left corner is xMin with yMax.
        // The sizes come from the lengths of the matrix rows, which a rotation leaves alone; the
        // angle is passed separately by the callers.
        var topLeft = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        return new Rectangle(topLeft.X, topLeft.Y, r.width * sx, r.height * sy);
    }

    private static void DrawBox(Rectangle r, float angle, Color c)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        // DrawRectanglePro turns about the given origin; zero means the top-left corner, the very
        // point that Place has transformed.
        if (angle == 0f) Raylib.DrawRectangleRec(r, c);
        else Raylib.DrawRectanglePro(r, Vector2.Zero, angle, c);
    }

    private void DrawImage(Image image, in UiDrawItem item)
    {
        var sprite = image.activeSprite;
        var rect = image.GetDrawRect(item.rect);
        var color = Rl(sprite != null ? item.color * sprite.color : item.color);
        var uv = sprite?.outerUV ?? new Vector4(0, 0, 1, 1);
        float angle = UiMath.ScreenAngle(item.toScreen);
        var shape = sprite?.shape ?? SpriteShape.Rectangle;
        // A filled image at 1 or more skips this block and is drawn whole.
        if (image.type == ImageType.Filled && image.fillAmount < 1)
        {
            if (image.fillAmount <= 0) return;
            if (image.fillMethod == FillMethod.Radial360)
            {
                var disc = Place(item.toScreen, rect);
                // Raylib's angles run clockwise on screen from the right: 90 is the bottom, 270
                // the top. A clockwise quarter from the top covers 270 to 360; anticlockwise the
                // sweep is negative, so Min and Max below put the ends in rising order.
                float start = image.fillOrigin switch { FillOrigin.RadialRight => 0f, FillOrigin.RadialTop => 270f, FillOrigin.RadialLeft => 180f, _ => 90f };
                float sweep = 360f * image.fillAmount * (image.fillClockwise ? 1 : -1);
                Raylib.DrawCircleSector(new Vector2(disc.X + disc.Width / 2, disc.Y + disc.Height / 2), disc.Width / 2,
                    Math.Min(start, start + sweep), Math.Max(start, start + sweep), Math.Max(8, (int)(48 * image.fillAmount)), color);
                return;
            }
            rect = ImageFill.Linear(rect, image.fillMethod, image.fillAmount, image.fillOrigin, out var f);
            // Cuts the texture area by the same fractions as the rectangle, so the picture is
            // cropped and not squeezed: u from 0.2 to 0.6 with fractions 0 to 0.5 becomes 0.2 to
            // 0.4.
            uv = new Vector4(uv.X + (uv.Z - uv.X) * f.X, uv.Y + (uv.W - uv.Y) * f.Y, uv.X + (uv.Z - uv.X) * f.Z, uv.Y + (uv.W - uv.Y) * f.W);
        }
        var dest = Place(item.toScreen, rect);
        if (dest.Width <= 0 || dest.Height <= 0) return;
        // A sprite whose texture cannot be loaded falls through to its plain shape below.
        if (sprite is { hasTexture: true } && TextureOf(sprite.texturePath!) is Texture2D tex)
        {
            // Texture v counts from the bottom, source rows from the top. With v from 0.5 to 1 on
            // a 64-pixel image the source starts at row 0 and is 32 high.
            var source = new Rectangle(uv.X * tex.Width, (1 - uv.W) * tex.Height, (uv.Z - uv.X) * tex.Width, (uv.W - uv.Y) * tex.Height);
            Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, angle, color);
            return;
        }
        switch (shape)
        {
            case SpriteShape.Circle:
                Raylib.DrawEllipse((int)(dest.X + dest.Width / 2), (int)(dest.Y + dest.Height / 2), dest.Width / 2, dest.Height / 2, color);
                break;
            case SpriteShape.RoundedRectangle:
                float scale = new Vector2(item.toScreen.M11, item.toScreen.M12).Length();
                float shortSide = MathF.Min(dest.Width, dest.Height);
                // Raylib wants roundness as a fraction of half the short side: radius 10 at scale
                // 2 on a short side of 80 gives 0.5. The sprite cannot be null here, since without
                // one the shape is Rectangle.
                Raylib.DrawRectangleRounded(dest, Math.Clamp(2 * sprite!.cornerRadius * scale / shortSide, 0, 1), 8, color);
                break;
            default: DrawBox(dest, angle, color); break;
        }
    }

    private void DrawLabel(Label label, in UiDrawItem item)
    {
        var layout = label.GetLayout(item.rect);
        var m = item.toScreen;
        float sy = new Vector2(m.M21, m.M22).Length();
        string text = layout.text;
        for (int r = 0; r < layout.Runs.Count; r++)
        {
            var run = layout.Runs[r];
            var color = Rl((run.hasColor ? run.color : label.color) * item.multiplier);
            if (color.A == 0 || run.length == 0) continue;
            var path = layout.FontOf(run).path;
            if (path == null || FontOf(path) is not Font font) continue;
            if (_codepoints.Length < run.length) _codepoints = new int[run.length * 2];
            int n = 0;
            // Each UTF-16 unit is passed as one code point, which is enough for the glyph list, as
            // its values all fit in 16 bits.
            for (int i = run.start; i < run.start + run.length; i++) _codepoints[n++] = text[i];
            var origin = Vector2.Transform(new Vector2(run.x, run.y), m);
            // Shapes drawn after this run sample the same atlas as the text, so they can share its
            // batch.
            Raylib.SetShapesTexture(font.Texture, _whiteOf[font.Texture.Id]);
            // The origin is rounded to whole pixels to keep glyph edges steady. The size is in
            // window pixels: font size 20 at a vertical scale of 1.5 draws at 30.
            fixed (int* cps = _codepoints) Raylib.DrawTextCodepoints(font, cps, n, new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y)), layout.fontSize * sy, 0f, color);
        }
    }

    /// <summary>A typeface's one atlas, with mipmaps for the smaller sizes and a white block the HUD's shapes draw with.</summary>
    private Font? FontOf(string path)
    {
        if (_fonts.TryGetValue(path, out var font)) return font;
        font = Raylib.LoadFontEx(path, AtlasPixels, _glyphs, _glyphs.Length);
        // A failed load is not cached, so the next label with this path tries again.
        if (font.Texture.Id == 0) return null;
        var atlas = Raylib.LoadImageFromTexture(font.Texture);
        int h = atlas.Height;
        // The atlas grows downwards, leaving glyph positions valid. With a height of 512 it
        // becomes 518, the block fills rows 513 to 516, and rows 514 and 515 are sampled, so
        // filtering at full size does not pick up the blank border.
        Raylib.ImageResizeCanvas(ref atlas, atlas.Width, h + WhiteBlock + 2, 0, 0, Color.Blank);
        Raylib.ImageDrawRectangle(ref atlas, 1, h + 1, WhiteBlock, WhiteBlock, Color.White);
        Raylib.UnloadTexture(font.Texture);
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        // Mipmaps must exist before the trilinear filter is set, as that filter blends between
        // them.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        // The key is the new texture's id, so this must follow the reload above; DrawLabel looks
        // the block up by the same id.
        _whiteOf[font.Texture.Id] = new Rectangle(2, h + 2, WhiteBlock - 2, WhiteBlock - 2);
        _fonts[path] = font;
        // The shapes that follow draw from this atlas until another is loaded.
        Raylib.SetShapesTexture(font.Texture, _whiteOf[font.Texture.Id]);
        return font;
    }

    private Texture2D? TextureOf(string path)
    {
        if (_textures.TryGetValue(path, out var t)) return t;
        t = File.Exists(path) ? Raylib.LoadTexture(path) : default;
        // A missing or unreadable file gives null and is not remembered, so it is looked for again
        // at the next draw.
        if (t.Id == 0) return null;
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        _textures[path] = t;
        return t;
    }

    private static Color Rl(EColor c) => RaylibSpace.Color(c);

    public void Dispose()
    {
        foreach (var m in _meshes) if (m.VaoId != 0) Raylib.UnloadMesh(m);
        // This also unloads the custom shader the material holds, so there is no separate call for
        // it.
        Raylib.UnloadMaterial(_material);
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        // The shapes texture may still point to an atlas unloaded just above; later raylib shapes
        // need a live one.
        Raylib.SetShapesTexture(_white, _whiteRect);
    }

    /// <summary>One static shape piece, placed once: its mesh, tinted transform and the sphere that holds its shape.</summary>
    private readonly record struct StaticPiece(int Mesh, Matrix4x4 Transform, Vector3 Centre, float Radius, bool Translucent);

    /// <summary>The transforms one DrawMeshInstanced call takes, kept between frames.</summary>
    private sealed class Batch
    {
        public Matrix4x4[] Items = new Matrix4x4[256];
        public int Count;
        public void Add(in Matrix4x4 m)
        {
            // Doubles from 256 as needed and does not shrink, so once the busiest frame has
            // passed, adding allocates nothing.
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = m;
        }
    }
}
