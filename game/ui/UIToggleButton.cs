using System.Collections;
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// An on/off switch: a knob that slides between two places over a track whose colour follows the state,
/// optionally with a knob picture per state. A click flips it with a short animation on real time and raises
/// <see cref="OnChange"/> with the new state; setting the state from code raises nothing.
/// </summary>
public sealed class UIToggleButton : Component
{
    public const float AnimationSeconds = 0.2f;

    /// <summary>The knob; where it stands when the switch is set up is its place when on.</summary>
    public RectTransform Tumbler = null!;

    public Image BackgroundImage = null!;
    public bool DefaultValue = true;
    public Color OnColor = Color.FromBytes(65, 211, 66);
    public Color OffColor = Color.FromBytes(198, 0, 1);
    public Sprite? OnTumblerImage;
    public Sprite? OffTumblerImage;
    public ToggleClickedEvent OnChange = new();

    private bool? _isOn;
    private Vector2 _tumblerTurnOnPosition;
    private Vector2 _tumblerTurnOffPosition;
    private bool _isInited;
    private Vector2 _pathFrom;
    private Vector2 _pathTo;
    private Color _colorFrom;
    private Color _colorTo;
    private Action<float>? _apply;

    /// <summary>The state; reading it before any state was set stores <see cref="DefaultValue"/>.</summary>
    public bool IsOn
    {
        get => _isOn ??= DefaultValue;
        set => _isOn = value;
    }

    public bool IsInited => _isInited;

    protected override void OnCopied(Component source) => OnChange = new ToggleClickedEvent();

    protected override void OnStart() => SetUp();

    /// <summary>Sets the state and shows it, sliding when <paramref name="playAnimation"/> and the switch is shown.</summary>
    public void SetIsOn(bool isOn, bool playAnimation)
    {
        var active = SceneObject.ActiveInHierarchy;
        _isOn = isOn;
        if (!_isInited) return;
        _pathFrom = isOn ? _tumblerTurnOffPosition : _tumblerTurnOnPosition;
        _pathTo = isOn ? _tumblerTurnOnPosition : _tumblerTurnOffPosition;
        _colorFrom = isOn ? OffColor : OnColor;
        _colorTo = isOn ? OnColor : OffColor;
        if (OnTumblerImage is not null && OffTumblerImage is not null)
        {
            var knob = Tumbler.SceneObject.GetComponent<Image>();
            if (knob is not null) knob.Sprite = isOn ? OnTumblerImage : OffTumblerImage;
        }
        Runtime.Routines.StopAll(this);
        _apply ??= Apply;
        if (playAnimation && active) Play(AnimationSeconds, _apply);
        else Apply(1f);
    }

    /// <summary>Runs <see cref="PlayRoutine"/> on this switch (it stops if the switch is switched off).</summary>
    public void Play(float seconds, Action<float> callback) => Runtime.Routines.Start(PlayRoutine(seconds, callback), this);

    /// <summary>Calls <paramref name="callback"/> once a frame with the elapsed share of <paramref name="seconds"/>
    /// of real time, the last call with exactly 1.</summary>
    public IEnumerator PlayRoutine(float seconds, Action<float> callback)
    {
        var start = Runtime.Time.RealNow;
        while (true)
        {
            var t = seconds > 0f ? (Runtime.Time.RealNow - start) / seconds : 1f;
            if (t >= 1f)
            {
                callback(1f);
                yield break;
            }
            callback(t);
            yield return null;
        }
    }

    private void SetUp()
    {
        if (_isInited) return;
        _isInited = true;
        _tumblerTurnOnPosition = Tumbler.AnchoredPosition;
        _tumblerTurnOffPosition = _tumblerTurnOnPosition with { X = -_tumblerTurnOnPosition.X };
        var button = GetComponent<Button>()!;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(Click);
        SetIsOn(IsOn, false);
    }

    private void Click()
    {
        SetIsOn(!IsOn, true);
        OnChange.Invoke(IsOn);
    }

    private void Apply(float v)
    {
        var e = MathF.Sin(v * MathF.PI / 2f);
        Tumbler.AnchoredPosition = _pathFrom + (_pathTo - _pathFrom) * e;
        BackgroundImage.Color = new Color(
            _colorFrom.R + (_colorTo.R - _colorFrom.R) * e,
            _colorFrom.G + (_colorTo.G - _colorFrom.G) * e,
            _colorFrom.B + (_colorTo.B - _colorFrom.B) * e,
            _colorFrom.A + (_colorTo.A - _colorFrom.A) * e);
    }
}
