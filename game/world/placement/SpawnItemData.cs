/// <summary>One stored record: the template's stable name and its placements.</summary>
public sealed class SpawnItemData
{
    public string? TemplateObject { get; set; }
    public List<TransformStatusData?>? TransformStatuses { get; set; }
}
