using System.Collections;
using System.Numerics;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;
using Ui;

namespace Ripsaw.Game.Tests.Hud;

/// <summary>
/// The HUD's arrows, crown and twin marks may be made while the town loads: the match's HUD must come out the same
/// whether they were, and whatever the rivals did between the making and the match.
/// </summary>
public class HudPreparationTests
{
    public enum AfterPreparing
    {
        NotPrepared,
        Nothing,
        RivalJoins,
        RivalLeaves,
    }

    [Theory]
    [InlineData(AfterPreparing.NotPrepared)]
    [InlineData(AfterPreparing.Nothing)]
    [InlineData(AfterPreparing.RivalJoins)]
    [InlineData(AfterPreparing.RivalLeaves)]
    public void Every_rival_gets_one_arrow_with_its_name_and_no_other_arrow_is_left(AfterPreparing after)
    {
        Disk? leaving = null;
        IEnumerator PrepareWhileLoading(UiManager ui)
        {
            // The disks count once their creation has run, a frame into the scene (as in a town's loading).
            while (DiskManager.GetItems().Count == 0) yield return null;
            Assert.Equal(WindowType.Loading, ui.Current);
            ui.PrepareWindows();
            Assert.Equal(3, ((InGameWindow)ui.Windows.First(w => w.WindowType == WindowType.InGame).BaseWindow).ArrowArea.ChildCount);
            if (after == AfterPreparing.RivalJoins)
            {
                SandboxScene.SpawnDisk(ui.Runtime, GameContent.Of(ui.Runtime), new Vector3(0f, 0f, -40f), isPlayer: false);
            }
            if (after == AfterPreparing.RivalLeaves)
            {
                leaving = DiskManager.GetItems().Last(d => !d.IsPlayer);
                leaving.SceneObject.Destroy();
            }
        }
        using var m = new MatchFixture([new Vector3(40f, 0f, 0f), new Vector3(-40f, 0f, 0f), new Vector3(0f, 0f, 40f)], null,
            windowsBuilt: ui =>
            {
                if (after != AfterPreparing.NotPrepared) ui.Runtime.Routines.Start(PrepareWhileLoading(ui), ui);
            });
        m.Step(3);

        var rivals = DiskManager.GetItems().Where(d => !d.IsPlayer && d != leaving).ToList();
        var hud = m.Hud;
        Assert.Equal(rivals, hud.Arrows.Select(a => a.Disk));
        Assert.All(hud.Arrows, a => Assert.Equal(a.Disk!.Name, a.NameText.Value));
        var live = Enumerable.Range(0, hud.ArrowArea.ChildCount).Select(hud.ArrowArea.GetChild)
            .Where(t => !t.SceneObject.IsDestroyed && !t.SceneObject.IsDestroyPending).ToList();
        Assert.Equal(hud.Arrows.Count, live.Count);
        Assert.All(live, t => Assert.True(t.SceneObject.ActiveInHierarchy));
        Assert.NotNull(hud.Crown);
        Assert.NotNull(hud.Twins);
    }
}
