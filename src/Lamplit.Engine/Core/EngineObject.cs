using System.Diagnostics.CodeAnalysis;

namespace Lamplit.Engine;

/// <summary>
/// Base of everything the engine owns and can destroy: scene objects, components and data assets.
/// A destroyed object stays reachable by reference but answers "gone": test with <see cref="IsAlive"/>
/// (or its extension form) wherever a reference may be null or destroyed.
/// </summary>
public abstract class EngineObject
{
    /// <summary>The object's name (scene objects: the name in the hierarchy; assets: the file name).</summary>
    public string Name { get; set; } = "";

    private static int lastInstanceId;
    private int instanceId = NewInstanceId();

    private static int NewInstanceId() => Interlocked.Increment(ref lastInstanceId);

    /// <summary>Gives a copy made field by field an id of its own.</summary>
    private protected void RenewInstanceId() => instanceId = NewInstanceId();

    /// <summary>A number that tells this object from every other of the process (editor tools link by it).</summary>
    public int GetInstanceID() => instanceId;

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when <paramref name="o"/> is neither null nor destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({GetType().Name})";
}
