namespace Ripsaw.Testing;

/// <summary>Thrown into a test when the runtime logged an error the test did not expect.</summary>
public sealed class UnexpectedErrorException(string message) : Exception(message);
