using System.Collections;
using Ripsaw.Engine;

namespace Managers;

/// <summary>
/// The registry of every grass object; it survives scene loads together with the grass. It rescales the grass in
/// height as the player's disk grows, a batch per frame, and lets each tuft take the look of the next town.
/// </summary>
public class GrassManager : ItemMonoManager<Grass, GrassManager>
{
    /// <summary>Tufts rescaled per frame after the first one.</summary>
    public const int RescaleBatch = 125;

    public float SizePerDiskSize = 1f;

    private Disk? _playerDisk;
    private bool _isGrassLoaded;
    private bool _isSubscribed;

    protected override int Capacity => 10000;

    protected override bool IsDontDestroyOnLoad => true;

    public void SetGrassLoaded() => _isGrassLoaded = true;

    public bool IsGrassLoaded() => _isGrassLoaded;

    /// <summary>Makes every tuft re-pick its material for the current game scene, last registered first.</summary>
    public void UpdateGrassMaterial()
    {
        var items = GetItems();
        for (var i = items.Count - 1; i >= 0; i--)
        {
            items[i].SceneObject.GetComponentInChildren<MaterialSelector>()?.UpdateMaterial();
        }
    }

    protected override void OnStart()
    {
        if (I != this) return;
        SubscribeOnPlayer();
        if (_isSubscribed) return;
        _isSubscribed = true;
        Runtime.Scenes.ActiveSceneChanged += OnActiveSceneChanged;
    }

    protected override void OnDestroyed()
    {
        if (_isSubscribed) Runtime.Scenes.ActiveSceneChanged -= OnActiveSceneChanged;
        if (_playerDisk is not null) _playerDisk.OnSizeChange -= OnSizeChange;
    }

    private void SubscribeOnPlayer()
    {
        if (_playerDisk is not null) _playerDisk.OnSizeChange -= OnSizeChange;
        _playerDisk = null;
        var disks = DiskManager.GetItems();
        for (var i = 0; i < disks.Count; i++)
        {
            if (!disks[i].IsPlayer) continue;
            _playerDisk = disks[i];
            _playerDisk.OnSizeChange += OnSizeChange;
            return;
        }
    }

    private void OnActiveSceneChanged(Scene previous, Scene next) => Runtime.Routines.Start(ResubscribeNextFrame());

    // The routine's first step runs at the runner's next pass: the frame after the load.
    private IEnumerator ResubscribeNextFrame()
    {
        SubscribeOnPlayer();
        if (_playerDisk is not null) OnSizeChange(_playerDisk.Size);
        yield break;
    }

    private void OnSizeChange(float size) => Runtime.Routines.Start(ChangeGrassSize(size));

    private IEnumerator ChangeGrassSize(float size)
    {
        var scale = (size - 1f) * SizePerDiskSize + 1f;
        var items = GetItems();
        for (var i = 0; i < items.Count; i++)
        {
            items[i].SetScale(scale);
            if (i % RescaleBatch == 0) yield return null;
        }
    }
}
