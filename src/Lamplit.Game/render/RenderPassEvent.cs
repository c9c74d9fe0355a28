/// <summary>Where in the frame a render pass runs; later points run later among the post passes.</summary>
public enum RenderPassEvent
{
    BeforeRenderingPostProcessing = 0,
    AfterRenderingPostProcessing = 1,
    AfterRendering = 2,
}
