namespace Ripsaw.Engine;

/// <summary>
/// Marks a non-public component field whose value is copied when a template is instantiated. Public fields and the
/// backing fields of auto-properties with a public setter are copied without it; other fields start fresh.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CopiedFieldAttribute : Attribute
{
}
