using System.Numerics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Raylib_cs;
using EngineColor = Darkroom.Engine.Mathematics.Color;
using EngineMaterial = Darkroom.Engine.Rendering.Material;

namespace Darkroom.Desktop.Drawing;

/// <summary>
/// Draws what every screen camera sees, lowest depth first: clears as the camera says, then its renderers
/// by sorting order and farthest first, each submesh with its material's program. Cameras with a target
/// texture are left to the engine, which renders them on demand.
/// </summary>
internal sealed unsafe class WorldPass
{
    /// <summary>The material float that turns off back-face culling when 0, as in the engine's own rasterizer.</summary>
    public const string CullProperty = "_Cull";

    /// <summary>The shader of blended surfaces (particle dots, fading overlays): they test depth but do not write it.</summary>
    public const string TransparentShader = "Unlit/Transparent";

    // the engine's clip depth runs 0 … 1 and OpenGL's −1 … 1: z' = 2z − w
    private static readonly Matrix4x4 glDepth = new(
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, 2f, 0f,
        0f, 0f, -1f, 1f);

    private readonly ShaderLibrary shaders;
    private readonly TextureCache textures;
    private readonly MeshCache meshes;
    private readonly UiPass ui;
    private readonly List<Renderer> queue = new();
    private BoundState current;
    private bool depthTest;

    public WorldPass(ShaderLibrary shaders, TextureCache textures, MeshCache meshes, UiPass ui)
    {
        this.ui = ui;
        this.shaders = shaders;
        this.textures = textures;
        this.meshes = meshes;
    }

    public void Draw(Runtime runtime)
    {
        var cameras = Camera.AllCameras;
        var any = false;
        // cameras whose picture a later camera's clear wipes away would only cost the rasterizer its fill
        for (var i = Camera.FirstShownOnScreen(cameras, runtime); i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.TargetTexture != null || camera.SceneObject.Runtime != runtime) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                any = true;
            }
            DrawCamera(camera);
        }
        if (!any) return;

        // back to the window library's own state for the 2D drawing that follows
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    private void DrawCamera(Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(CanvasItemDrawer.ToNative(camera.BackgroundColor));
                break;
            case CameraClearFlags.DepthOnly:
                GlNative.ClearDepth();
                break;
        }
        var view = camera.ViewMatrix;
        var viewProjection = view * camera.ProjectionMatrix * glDepth;
        depthTest = camera.DepthTest;
        if (depthTest)
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthTest();
        }

        camera.CollectRenderers(queue);
        current = default;
        DrawQueue(viewProjection);
        queue.Clear();
        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();

        // world-space canvases go through the batch, which takes the camera's matrices when it draws
        var screenModelView = Rlgl.GetMatrixModelview();
        var screenProjection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix * glDepth));
        ui.DrawWorldCanvases(camera, camera.SceneObject.Runtime.Screen.Height);
        Rlgl.SetMatrixModelView(screenModelView);
        Rlgl.SetMatrixProjection(screenProjection);
    }

    // Opaque surfaces that write depth hide one another by depth alone. A run of them drawn in the reverse
    // order, with ties at equal depth going to the first drawn instead of the last, leaves exactly the pixels
    // of the queue's farthest-first order, and the rasterizer skips shading the pixels nearer ones hide.
    private void DrawQueue(Matrix4x4 viewProjection)
    {
        var start = 0;
        while (start < queue.Count)
        {
            var end = start;
            while (depthTest && end < queue.Count && HidesWhatIsBehind(queue[end])) end++;
            if (end - start < 2)
            {
                DrawRenderer(queue[start], viewProjection, reversed: false);
                start++;
                continue;
            }
            GlNative.DepthTestLess();
            for (var i = end - 1; i >= start; i--) DrawRenderer(queue[i], viewProjection, reversed: true);
            GlNative.DepthTestLessOrEqual();
            start = end;
        }
    }

    // every fragment it draws has full alpha (so blending leaves it as it is) and writes depth
    private bool HidesWhatIsBehind(Renderer renderer)
    {
        var mesh = renderer.DrawnMesh!;
        if (mesh.HasColors) return false;
        for (var submesh = 0; submesh < mesh.SubMeshCount; submesh++)
        {
            var source = renderer.GetSharedMaterial(submesh);
            if (source == null) continue;
            if (source.ShaderName == TransparentShader) return false;
            if (!(source.GetColor(EngineMaterial.ColorProperty).A >= 1f) || !(source.GetFloat(ShaderUniforms.Transparency, 1f) >= 1f)) return false;
            if (source.MainTexture is { } texture && !textures.IsOpaque(texture)) return false;
        }
        return true;
    }

    private void DrawRenderer(Renderer renderer, Matrix4x4 viewProjection, bool reversed)
    {
        var mesh = renderer.DrawnMesh!;
        // OpenGL reads the uniform column by column: the transpose of the engine's row-vector matrix
        var mvp = Matrix4x4.Transpose(renderer.Transform.LocalToWorld * viewProjection);
        var count = mesh.SubMeshCount;
        for (var i = 0; i < count; i++)
        {
            var submesh = reversed ? count - 1 - i : i;
            var gpu = meshes.Get(mesh, submesh);
            if (gpu == null) continue;
            var source = renderer.GetSharedMaterial(submesh);
            var program = shaders.For(source?.ShaderName ?? Renderer.DefaultShaderName);
            Bind(program, source);
            Rlgl.SetUniformMatrix(program.Mvp, mvp);
            var native = gpu.Native;
            if (!Rlgl.EnableVertexArray(native.VaoId)) continue;
            Rlgl.DrawVertexArrayElements(0, gpu.IndexCount, null);
        }
    }

    private void Bind(ShaderProgram program, EngineMaterial? source)
    {
        if (!ReferenceEquals(program, current.Program))
        {
            Rlgl.EnableShader(program.Shader.Id);
            current = new BoundState { Program = program, Cull = current.Cull, DepthWrite = current.DepthWrite };
        }

        var texture = source?.MainTexture;
        var changesBefore = textures.BindingChanges;
        var textureId = texture == null ? textures.White.Id : textures.Get(texture).Id;
        // an upload binds the uploaded texture, so whatever was bound is bound no more
        if (textureId != current.TextureId || textures.BindingChanges != changesBefore)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(textureId);
            current = current with { TextureId = textureId };
        }

        var tint = (source?.GetColor(EngineMaterial.ColorProperty) ?? EngineColor.White).ToVector4();
        var brightness = source?.GetFloat(ShaderUniforms.Brightness, 1f) ?? 1f;
        var transparency = source?.GetFloat(ShaderUniforms.Transparency, 1f) ?? 1f;
        var scale = source?.MainTextureScale ?? Vector2.One;
        var offset = source?.MainTextureOffset ?? Vector2.Zero;
        var uvTransform = new Vector4(scale, offset.X, offset.Y);
        // most renderers share these values: set only what changed since the last draw with this program
        if (!current.HasUniforms || tint != current.Tint)
            Rlgl.SetUniform(program.Tint, &tint, (int)ShaderUniformDataType.Vec4, 1);
        if (!current.HasUniforms || brightness != current.Brightness)
            Rlgl.SetUniform(program.Brightness, &brightness, (int)ShaderUniformDataType.Float, 1);
        if (!current.HasUniforms || transparency != current.Transparency)
            Rlgl.SetUniform(program.Transparency, &transparency, (int)ShaderUniformDataType.Float, 1);
        if (!current.HasUniforms || uvTransform != current.UvTransform)
            Rlgl.SetUniform(program.UvTransform, &uvTransform, (int)ShaderUniformDataType.Vec4, 1);
        current = current with { HasUniforms = true, Tint = tint, Brightness = brightness, Transparency = transparency, UvTransform = uvTransform };

        // the engine's front faces run clockwise on screen, OpenGL's counter-clockwise: cull OpenGL's front
        var cull = source != null && source.GetFloat(CullProperty, 2f) == 0f ? CullState.Off : CullState.OpenGlFront;
        if (cull != current.Cull)
        {
            if (cull == CullState.Off)
            {
                Rlgl.DisableBackfaceCulling();
            }
            else
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(0);
            }
            current = current with { Cull = cull };
        }
        SetDepthWrite(source);
    }

    // a blended surface writing depth would hide what lies behind its see-through parts, drawn after it
    private void SetDepthWrite(EngineMaterial? source)
    {
        if (!depthTest) return;
        var blended = source != null && (source.ShaderName == TransparentShader || source.GetFloat(ShaderUniforms.Transparency, 1f) < 1f);
        var write = blended ? DepthWrite.Off : DepthWrite.On;
        if (write == current.DepthWrite) return;
        if (write == DepthWrite.On) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        current = current with { DepthWrite = write };
    }

    private enum CullState { Unknown, Off, OpenGlFront }

    private enum DepthWrite { Unknown, On, Off }

    // what the current program and texture unit hold, so unchanged state is not set again
    private readonly record struct BoundState
    {
        public ShaderProgram? Program { get; init; }
        public uint TextureId { get; init; }
        public CullState Cull { get; init; }
        public DepthWrite DepthWrite { get; init; }
        public bool HasUniforms { get; init; }
        public Vector4 Tint { get; init; }
        public float Brightness { get; init; }
        public float Transparency { get; init; }
        public Vector4 UvTransform { get; init; }
    }
}
