/// <summary>The placement records are unusable; the message names the file, the record and the field.</summary>
public sealed class PlacementDataException : Exception
{
    public PlacementDataException(string file, string message, Exception? inner = null)
        : base($"{file}: {message}", inner)
    {
        File = file;
    }

    public string File { get; }
}
