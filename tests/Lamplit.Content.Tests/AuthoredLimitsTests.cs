namespace Lamplit.Engine.Tests.Content;

/// <summary>Values written in files meet the limits the components keep when code sets them.</summary>
public class AuthoredLimitsTests
{
    private static string Scene(string component) => $"""
        objects:
          - name: a
            components:
              - {component}
        """;

    /// <summary>
    /// Columns point at the offending value, not its key: in the first case 29 characters stand
    /// between the brace at column 9 and the 7, giving 38. The slider case blames maxValue, since
    /// the range is only known to be empty once both ends are read.
    /// </summary>
    [Theory]
    [InlineData("{ type: AudioSource, volume: 7 }", "AudioSource.volume: 7 is not a volume; expected 0 to 1", 38)]
    [InlineData("{ type: AudioSource, volume: -0.5 }", "AudioSource.volume: -0.5 is not a volume; expected 0 to 1", 38)]
    [InlineData("{ type: AudioSource, volume: .nan }", "AudioSource.volume: NaN is not a volume; expected 0 to 1", 38)]
    [InlineData("{ type: AudioSource, pitch: 4 }", "AudioSource.pitch: 4 is not a pitch; expected -3 to 3 (1 is normal)", 37)]
    [InlineData("{ type: Slider, minValue: 2, maxValue: 1 }", "Slider.maxValue: the range 2 to 1 is empty or not finite; expected minValue <= maxValue", 48)]
    public void OutOfLimitValues_AreRefusedAtTheirPlace(string component, string message, int column)
    {
        using var c = new TempContent();
        var e = Assert.Throws<ContentException>(() => c.Scene(Scene(component)));
        Assert.Equal(("scenes/test.yaml", 4, column, message), (e.File, e.Line, e.Column, e.Reason));
    }

    [Fact]
    public void ValuesWithinLimits_Load()
    {
        using var c = new TempContent();
        // Pitch -3 is the lowest value the limits accept, so this also pins that end of the range
        // as inclusive.
        var s = c.Scene(Scene("{ type: AudioSource, volume: 0.25, pitch: -3 }"));
        var src = s.Roots[0].GetComponent<AudioSource>()!;
        Assert.Equal((0.25f, -3f), (src.Volume, src.Pitch));
    }

    [Fact]
    public void ASliderValueOutsideItsRange_IsHeldAtTheEdge_WithAWarningNamingThePlace()
    {
        using var c = new TempContent();
        var host = new HeadlessHost();
        // Capture comes before the load because the warning is raised while the scene loads and is
        // read from Entries afterwards.
        host.Runtime.Log.Capture();
        c.Write("scenes/test.yaml", Scene("{ type: Slider, maxValue: 10, wholeNumbers: true, value: 12.5 }"));
        var slider = c.Library().LoadScene("test", host.Runtime).Roots[0].GetComponent<Slider>()!;
        Assert.Equal(10f, slider.Value);
        var w = Assert.Single(host.Runtime.Log.Entries, x => x.Level == LogLevel.Warning);
        Assert.Equal("scenes/test.yaml:4:66: Slider.value: 12.5 is outside 0 to 10 (whole numbers); held at 10", w.Text);
    }
}
