/// <summary>
/// Draws the camera image at the virtual size of the <see cref="LowRes"/> setting: the image is copied with point
/// filtering into a target of <c>_Width</c> × <c>_Height</c> pixels and stretched back, so each virtual pixel is a
/// hard square. The copy is a post pass of the engine (<see cref="PostPasses"/>), described here and carried out
/// by the window.
/// </summary>
public class LowResPass
{
    public static readonly string k_RenderTag = "Render LowRes Effects";
    public static readonly int MainTexId = Material.PropertyToID("_MainTex");
    public static readonly int TempTargetId = Material.PropertyToID("LowRes");
    public static readonly int HeightId = Material.PropertyToID("_Height");
    public static readonly int WidthId = Material.PropertyToID("_Width");

    /// <summary>The name the material is loaded by from the resources (the content's materials folder).</summary>
    public const string MaterialName = "LowResGraphMaterial";

    public LowRes? lowRes;
    public Material? lowResMaterial;
    public Camera? currentTarget;

    /// <summary>The point in the frame the pass runs at.</summary>
    public RenderPassEvent renderPassEvent { get; }

    /// <summary>
    /// The pass the backend carries out: enabled in a frame only when the effect is on; its order among the post
    /// passes follows <see cref="renderPassEvent"/>, before the colour grading.
    /// </summary>
    public PostPass commandBuffer { get; }

    public LowResPass(RenderPassEvent evt)
    {
        renderPassEvent = evt;
        // A point-filtered copy at the virtual size looks the same as the scene drawn at that size, which costs far
        // less: the window draws it so.
        commandBuffer = new PostPass(k_RenderTag) { Enabled = false, Filter = PostFilter.Point, Order = (int)evt * 10, DrawSceneAtSize = true };
        lowResMaterial = LoadMaterial();
    }

    public void Setup(Camera currentTarget) => this.currentTarget = currentTarget;

    /// <summary>Runs once a frame for the camera: records the effect when it is on, else leaves the image as it is.</summary>
    public void Execute(Runtime runtime, Camera camera)
    {
        commandBuffer.Enabled = false;
        if (lowResMaterial is null)
        {
            Log.Error("Material not created.");
            return;
        }
        if (!camera.renderPostProcessing) return;
        lowRes = VolumeStack.For(runtime).GetComponent<LowRes>();
        if (lowRes is null || !lowRes.IsActive()) return;
        Render(commandBuffer, camera);
    }

    /// <summary>Sets the virtual size on the material and records the point-filtered copy at that size.</summary>
    public void Render(PostPass cmd, Camera camera)
    {
        int w = camera.PixelWidth, h = camera.PixelHeight;
        int height = lowRes!.height.value;
        int width = VirtualWidth(w, h, height);
        lowResMaterial!.SetInt(HeightId, height);
        lowResMaterial.SetInt(WidthId, width);
        cmd.Filter = PostFilter.Point;
        cmd.Width = Math.Max(1, width);
        cmd.Height = Math.Max(1, height);
        cmd.Floats["_Width"] = cmd.Width;
        cmd.Floats["_Height"] = cmd.Height;
        cmd.Enabled = true;
    }

    /// <summary>The virtual width for a camera of <paramref name="w"/> × <paramref name="h"/> pixels: (w ÷ h) × height in single precision, rounded half to even.</summary>
    public static int VirtualWidth(int w, int h, int height) => (int)MathF.Round((float)w / h * height, MidpointRounding.ToEven);

    private static Material? LoadMaterial()
    {
        var runtime = Runtime.CurrentOrNull;
        var content = runtime is null ? null : ContentLibrary.FromRuntime(runtime);
        var path = $"materials/{MaterialName}.yaml";
        if (content is null || !content.Exists(path)) return null;
        try { return content.LoadAsset<Material>(path); }
        catch (ContentException e)
        {
            Log.Error($"LowResPass: the material '{path}' cannot be loaded: {e.Problems[0]}");
            return null;
        }
    }
}
