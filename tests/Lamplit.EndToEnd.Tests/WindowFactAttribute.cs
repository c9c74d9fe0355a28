namespace Lamplit.EndToEnd.Tests;

/// <summary>A test that draws in a window on a virtual X screen: skipped, saying why, where none can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRun.Missing is { } no) Skip = no;
    }
}
