namespace Lamplit.Game.Tests.Characters;

/// <summary>A T-posed humanoid skeleton facing +Z, built in code.</summary>
internal static class Humanoid
{
    public static SceneObject Build(Scene scene, string name, Transform? parent = null) =>
        Lamplit.TestSupport.TestSkeleton.Humanoid(scene, name, parent);
}
