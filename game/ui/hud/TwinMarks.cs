using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;

namespace Ui;

/// <summary>
/// Ten disks share seven colours, so some colours come twice. The second disk of a colour carries a white ring on
/// its blade and the third a dark one, so two disks of one colour are told apart at a glance, however alike their
/// names. The marks spin with the blades and hide while their disks are dead.
/// </summary>
public sealed class TwinMarks : Component
{
    public const float Inner = 0.17f;
    public const float Outer = 0.3f;

    private readonly List<(Disk Disk, SceneObject Mark)> _marks = new();

    public IReadOnlyList<(Disk Disk, SceneObject Mark)> Marks => _marks;

    /// <summary>Marks every disk whose colour an earlier disk of <paramref name="disks"/> already has.</summary>
    public void MarkTwins(IReadOnlyList<Disk> disks)
    {
        for (var i = 0; i < disks.Count; i++)
        {
            var earlier = 0;
            for (var j = 0; j < i; j++)
            {
                if (disks[j].Color == disks[i].Color) earlier++;
            }
            if (earlier == 0) continue;
            var mark = new SceneObject("Twin Mark", disks[i].DiskRotationAxis);
            mark.Layer = GameLayers.Effects;
            mark.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.05f, 0f);
            var color = earlier == 1 ? Color.White : UiTheme.Ink;
            mark.AddComponent<MeshFilter>(f => f.Mesh = Meshes.Ring(Inner, Outer, 28, color, color));
            mark.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(ShaderNames.Unlit, "Twin Mark") { Color = Color.White });
            _marks.Add((disks[i], mark));
        }
    }

    protected override void OnLateUpdate()
    {
        for (var i = 0; i < _marks.Count; i++)
        {
            var (disk, mark) = _marks[i];
            if (!ObjectLife.IsAlive(mark)) continue;
            var shown = ObjectLife.IsAlive(disk) && disk.IsAlive;
            if (mark.ActiveSelf != shown) mark.SetActive(shown);
        }
    }
}
