namespace Lamplit.EndToEnd.Tests;

/// <summary>A behaviour for test scenes: logs each press of the pointer on its collider.</summary>
public sealed class ClickProbe : Behaviour
{
    public string message = "clicked";

    protected override void OnPointerDown() => Log.Info($"{message} {SceneObject.Name}");
}
