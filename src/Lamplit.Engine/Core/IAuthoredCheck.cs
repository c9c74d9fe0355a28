namespace Lamplit.Engine;

/// <summary>
/// The after-load check of a component or data asset whose authored values have limits: the one place where a
/// value written in a content file meets the same rules as one set from code (the loader writes fields directly,
/// past any property that would clamp). The loader asks once the object's fields are read.
/// </summary>
/// <remarks>
/// A value the object cannot take is refused: <see cref="CheckAuthored"/> names the field, and the load fails with
/// the field's file, line and column. A value the object holds within limits by design (a slider's value inside
/// its range) is brought back by <see cref="ClampAuthored"/>, and the loader warns with the same place.
/// </remarks>
public interface IAuthoredCheck
{
    /// <summary>Each faulty field by name, with what is wrong and what is expected.</summary>
    IEnumerable<(string Field, string Problem)> CheckAuthored();

    /// <summary>Brings values back within their limits; each field changed by name, with what was done.</summary>
    IEnumerable<(string Field, string Change)> ClampAuthored() => [];
}
