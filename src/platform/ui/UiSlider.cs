using System.Numerics;

namespace CityDrive.Platform;

/// <summary>A horizontal slider whose value always lies within its minimum and maximum.</summary>
public sealed class UiSlider : UiElement
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public UiEvent<float> OnValueChanged { get; } = new();
    public bool Interactable { get; set; } = true;
    public bool WholeNumbers { get; set; }
    public Color TrackColor { get; set; } = new(0.1f, 0.1f, 0.12f, 0.85f);
    public Color FillColor { get; set; } = new(0.2f, 0.65f, 0.95f);
    public Color HandleColor { get; set; } = Color.White;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            SetValue(_value);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            SetValue(_value);
        }
    }

    public float Value
    {
        get => _value;
        set => SetValue(value);
    }

    /// <summary>Where the value lies between minimum and maximum, from 0 to 1.</summary>
    public float NormalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    public override bool BlocksPointer => true;
    internal override bool HandlesPointer => Interactable;

    internal override void OnPointerDown(Vector2 position) => DragTo(position);

    internal override void OnPointerDrag(Vector2 position) => DragTo(position);

    private void DragTo(Vector2 position)
    {
        if (!Interactable) return;
        Rect r = Rect.CanvasRect;
        float t = r.Width <= 0 ? 0f : Math.Clamp((position.X - r.X) / r.Width, 0f, 1f);
        SetValue(_min + (_max - _min) * t);
    }

    /// <summary>A twentieth of the range up or down (a whole step at least for whole numbers), as the pad moves a focused slider.</summary>
    internal void Nudge(int direction)
    {
        if (!Interactable) return;
        float step = (_max - _min) / 20f;
        if (WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        SetValue(_value + direction * step);
    }

    private void SetValue(float requested)
    {
        float v = WholeNumbers ? MathF.Round(requested) : requested;
        // With the minimum above the maximum the minimum wins, as the clamp below is written.
        v = Math.Min(v, _max);
        v = Math.Max(v, _min);
        if (v.Equals(_value)) return;
        _value = v;
        if (SceneObject.IsLive) OnValueChanged.Invoke(World, $"slider \"{SceneObject.Name}\"", v);
    }
}
