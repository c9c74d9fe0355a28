namespace Lamplit;

/// <summary>A mistake of the person running the program (a bad flag value, a missing folder, a faulty file): printed as one line, no stack trace.</summary>
internal sealed class UserError(string message) : Exception(message);
