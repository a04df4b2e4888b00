/// <summary>The placement records as stored in their JSON file.</summary>
public sealed class PlacementFileData
{
    public List<SpawnItemData?>? SpawnItems { get; set; }
    public List<SpawnItemData?>? SpawnItems2 { get; set; }
}
