/// <summary>
/// Puts the low-resolution pass into the main camera's frame: creates the pass when it is created and, once a
/// frame before drawing, points it at the camera and runs it. The look itself is switched and sized by the
/// <see cref="LowRes"/> setting of the volumes.
/// </summary>
public class LowResRenderFeature : Behaviour
{
    public RenderPassEvent renderPassEvent = RenderPassEvent.AfterRendering;
    public LowResPass? lowResPass;

    public void Create()
    {
        if (lowResPass is not null) PostPasses.For(Runtime).Remove(lowResPass.commandBuffer);
        lowResPass = new LowResPass(renderPassEvent);
        PostPasses.For(Runtime).Add(lowResPass.commandBuffer);
    }

    public void AddRenderPasses(Camera camera)
    {
        if (lowResPass is null) return;
        lowResPass.Setup(camera);
        lowResPass.Execute(Runtime, camera);
    }

    protected override void OnCreate() => Create();

    protected override void OnLateFrame()
    {
        var camera = Camera.GetMain(Runtime);
        if (camera is null) { if (lowResPass is not null) lowResPass.commandBuffer.Enabled = false; return; }
        AddRenderPasses(camera);
    }

    protected override void OnDisable()
    {
        if (lowResPass is not null) lowResPass.commandBuffer.Enabled = false;
    }

    protected override void OnDestroyed()
    {
        if (lowResPass is not null) PostPasses.For(Runtime).Remove(lowResPass.commandBuffer);
    }
}
