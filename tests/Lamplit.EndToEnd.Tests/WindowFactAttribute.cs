namespace Lamplit.EndToEnd.Tests;

/// <summary>A test that draws in a window on a virtual X screen: skipped, saying why, where none can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRun.Missing is { } no) Skip = no;
    }
}

/// <summary>A table of window tests (see <see cref="WindowFactAttribute"/>), skipped where no virtual screen can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowRun.Missing is { } no) Skip = no;
    }
}
