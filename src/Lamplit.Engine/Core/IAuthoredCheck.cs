namespace Lamplit.Engine;

/// <summary>
/// A component or data asset whose authored values have limits. The content loader asks it once its fields are
/// read and refuses the file, naming the field's place, for every fault it reports.
/// </summary>
public interface IAuthoredCheck
{
    /// <summary>Each faulty field by name, with what is wrong and what is expected.</summary>
    IEnumerable<(string Field, string Problem)> CheckAuthored();
}
