using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;

/// <summary>Gives a renderer the material of the current town: one material per value of the saved game scene.</summary>
public sealed class MaterialSelector : Component
{
    public Material[] Materials = [];
    public MeshRenderer MeshRenderer = null!;

    protected override void OnStart() => UpdateMaterial();

    /// <summary>Sets the material of the saved game scene; a stored value out of range takes the nearest town's.</summary>
    public void UpdateMaterial() =>
        MeshRenderer.SharedMaterial = Materials[Math.Clamp(SaveManager.I.GameScene.Get(), 0, Materials.Length - 1)];
}
