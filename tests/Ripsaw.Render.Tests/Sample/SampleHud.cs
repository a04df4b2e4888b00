/*
 * Builds a fixed heads-up display for the sample scene, with made-up values that nothing here
 * updates. Build makes a canvas object and hangs the elements under it, and Element creates each
 * one with its rectangle already set. Where both anchors are the same point, the size is given
 * outright; where they run from zero to one, the element stretches with its parent and the size is
 * only added to the parent's. Offsets are measured from the anchor with y pointing up, so elements
 * at the top have negative y.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ripsaw.Render.Tests.Sample;

/// <summary>The sample scene's heads-up display: clock, kills, leader board, progress bar, an arrow and a button.</summary>
public static class SampleHud
{
    public static readonly Color Panel = new(0.1f, 0.12f, 0.2f, 0.55f);
    public static readonly Color Accent = Color.FromHex("#FFC93C");

    /// <summary>Builds the HUD; returns its canvas.</summary>
    public static Canvas Build(Runtime runtime)
    {
        // Must come first: the scene objects below are created without being told which runtime
        // they belong to.
        runtime.MakeCurrent();
        var root = new SceneObject("HUD");
        var canvas = root.AddComponent<Canvas>();

        var clock = Element("Clock", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(300, 110));
        clock.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Panel;
            i.CornerRadius = 40;
        });
        // Anchors from zero to one with no extra size make the text fill the clock panel, so it
        // follows any change to the panel's size.
        var clockText = Element("Clock Text", clock.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        clockText.SceneObject.AddComponent<Text>(t =>
        {
            t.Value = "01:30";
            t.FontSize = 78;
            t.Color = Color.White;
        });
        clockText.SceneObject.AddComponent<Outline>();

        // The pivot (0, 1) is the top left corner, so that corner sits 40 in from the left edge
        // and 60 below the top.
        var kills = Element("Kills", root, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40, -60), new Vector2(300, 80), new Vector2(0, 1));
        kills.SceneObject.AddComponent<Text>(t =>
        {
            t.Value = "Kills: 3";
            t.FontSize = 56;
            t.Alignment = TextAnchor.MiddleLeft;
            t.Color = Accent;
        });
        kills.SceneObject.AddComponent<Outline>(o => o.EffectColor = new Color(0, 0, 0, 0.6f));

        var board = Element("Leader Board", root, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-30, -190), new Vector2(360, 250), new Vector2(1, 1));
        board.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Panel;
            i.CornerRadius = 28;
        });
        string[] rows = { "1 - 480pts Buzz", "2 - 365pts You", "3 - 210pts Edge", "4 - 95pts Jag" };
        // The callbacks below read r, a single variable shared by the whole loop, so they depend
        // on AddComponent running them at once; run after the loop, rows[r] would be out of range.
        for (var r = 0; r < rows.Length; r++)
        {
            // Rows are 50 high and start 56 apart, leaving gaps of 6. The fourth starts at 18 + 3
            // * 56 = 186 and ends at 236, inside the board's 250; a fifth would need a taller
            // board.
            var row = Element($"Row {r + 1}", board.SceneObject, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -18 - r * 56), new Vector2(200, 50), new Vector2(1, 1));
            row.SceneObject.AddComponent<Image>(i =>
            {
                // Index 1 is the player's own row, picked out by an accent background and, further
                // down, by dark text that stands out on it.
                i.Color = r == 1 ? Accent.WithAlpha(0.9f) : new Color(1, 1, 1, 0.18f);
                i.CornerRadius = 18;
            });
            row.SceneObject.AddComponent<ContentSizeFitter>(f => f.Padding = new Vector4(18, 18, 0, 0));
            var label = Element("Score Text", row.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            label.SceneObject.AddComponent<Text>(t =>
            {
                t.Value = rows[r];
                t.FontSize = 34;
                t.Color = r == 1 ? new Color(0.15f, 0.12f, 0.05f) : Color.White;
            });
        }

        var bar = Element("Progress", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(700, 44));
        bar.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Panel;
            i.CornerRadius = 22;
        });
        // The size of -12 is added to the bar's 700 by 44, giving 688 by 32 and an even margin of
        // 6 around the fill.
        var fill = Element("Fill", bar.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-12, -12));
        fill.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Color.FromHex("#5EE06A");
            i.Filled = true;
            i.FillAmount = 0.62f;
        });
        // The bar's left end is at -350 and the star reaches from -438 to -342, so the star
        // overlaps the bar by 8.
        var star = Element("Star", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-390, 110), new Vector2(96, 96));
        star.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.Star;
            i.Color = Accent;
        });

        var arrow = Element("Arrow", root, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-70, 120), new Vector2(90, 70));
        arrow.Transform.LocalEulerAngles = new Vector3(0, 0, 30f);
        arrow.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.Arrow;
            i.Color = Color.FromHex("#FF4D4D");
        });

        // Anchored at the bottom left by its centre, so the 120 wide button starts 30 from the
        // left edge.
        var button = Element("Settings Button", root, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(90, 230), new Vector2(120, 120));
        button.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.Circle;
            i.Color = Color.White.WithAlpha(0.85f);
        });
        button.SceneObject.AddComponent<Button>();
        // Stretched over the button less 50 each way, which gives a centred icon of 70 by 70.
        var ring = Element("Icon", button.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-50, -50));
        ring.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.Ring;
            i.Color = Panel.WithAlpha(0.9f);
            // Keeps the icon from taking presses meant for the button under it.
            i.RaycastTarget = false;
        });
        return canvas;
    }

    /// <summary>An interface element under <paramref name="parent"/>.</summary>
    public static RectTransform Element(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        // The object is parented on creation, so the anchors set below refer to that parent.
        var o = new SceneObject(name, parent.Transform);
        return o.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = anchorMin;
            r.AnchorMax = anchorMax;
            r.AnchoredPosition = anchoredPosition;
            r.SizeDelta = sizeDelta;
            // Without a pivot the element is placed by its centre; the corner elements pass one to
            // be placed by a corner instead.
            r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        });
    }
}
