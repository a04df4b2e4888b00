namespace Ripsaw.Engine.Storage;

/// <summary>A write found no room on the disk (or past the quota); it may succeed once space returns.</summary>
public sealed class DiskFullException : IOException
{
    public DiskFullException(string message) : base(message)
    {
    }
}
