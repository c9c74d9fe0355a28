namespace Lamplit.Engine;

/// <summary>
/// A content file could not be loaded. <see cref="File"/>, <see cref="Line"/> and <see cref="Column"/> give the
/// place of the first fault; <see cref="Problems"/> lists every fault found in the same load, first one first.
/// The message has one line per fault, each "FILE:LINE:COLUMN: what went wrong; expected ...".
/// </summary>
public sealed class ContentException : Exception
{
    /// <summary>Creates an exception for one fault.</summary>
    public ContentException(string file, int line, int column, string message)
        : this([new ContentProblem(file, line, column, message)]) { }

    /// <summary>Creates an exception for several faults (at least one).</summary>
    public ContentException(IReadOnlyList<ContentProblem> problems)
        : base(string.Join(Environment.NewLine, problems))
    {
        if (problems.Count == 0) throw new ArgumentException("at least one problem is needed", nameof(problems));
        Problems = problems;
    }

    /// <summary>Every fault found, in the order found.</summary>
    public IReadOnlyList<ContentProblem> Problems { get; }

    /// <summary>The content-relative file of the first fault ("scenes/room.yaml").</summary>
    public string File => Problems[0].File;

    /// <summary>The 1-based line of the first fault (0 when it has no place in the text).</summary>
    public int Line => Problems[0].Line;

    /// <summary>The 1-based column of the first fault (0 when it has no place in the text).</summary>
    public int Column => Problems[0].Column;

    /// <summary>The text of the first fault, without its place.</summary>
    public string Reason => Problems[0].Message;
}
