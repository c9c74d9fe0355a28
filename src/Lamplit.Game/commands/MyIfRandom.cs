namespace MyCommands;

/// <summary>
/// A chance: draws a number from 0 to 1 (both included) from the game's random source and takes
/// <see cref="MyIfBase.trueCommand"/> when it is above <see cref="threshold"/>. Seed the runtime's random source
/// to replay a run.
/// </summary>
public class MyIfRandom : MyIfBase
{
    // Check
    public float threshold = 0.5f;

    /// <summary>Shown to the authors; the chance does not read it.</summary>
    public ItemAsset? itemSO;

    /// <summary>Shown to the authors; the chance does not read it.</summary>
    public StatusAsset? statusSO;

    public override bool check() => Runtime.Random.Value > threshold;
}
