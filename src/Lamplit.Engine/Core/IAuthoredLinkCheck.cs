namespace Lamplit.Engine;

/// <summary>
/// A component or data asset whose authored references must fit together (a link that names nothing, a loop of
/// links). The content loader asks it once every field and reference of the load (the asset file, or the scene with
/// its includes) is set, and refuses the file, naming the field's place, for every fault it reports.
/// </summary>
public interface IAuthoredLinkCheck
{
    /// <summary>Each faulty field by name, with what is wrong and what is expected.</summary>
    IEnumerable<(string Field, string Problem)> CheckLinks();
}
