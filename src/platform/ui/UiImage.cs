namespace CityDrive.Platform;

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>A coloured or textured rectangle; when filled, only a part of it is drawn.</summary>
public sealed class UiImage : UiElement
{
    private float _fillAmount = 1f;

    public Color Color { get; set; } = Color.White;
    public Texture2D? Texture { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>For a horizontal fill, 0 fills from the left edge and 1 from the right; vertical: 0 bottom, 1 top.</summary>
    public int FillOrigin { get; set; }

    /// <summary>The filled fraction, kept within [0, 1].</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Rounded corners, in pixels.</summary>
    public float CornerRadius { get; set; }

    public bool RaycastTarget { get; set; } = true;

    public override bool BlocksPointer => RaycastTarget;

    /// <summary>The part of the rectangle that is drawn.</summary>
    public Rect VisibleRect
    {
        get
        {
            Rect r = Rect.CanvasRect;
            if (Type != ImageType.Filled) return r;
            if (FillMethod == FillMethod.Horizontal)
            {
                float w = r.Width * _fillAmount;
                return FillOrigin == 1 ? r with { X = r.X + r.Width - w, Width = w } : r with { Width = w };
            }
            float h = r.Height * _fillAmount;
            return FillOrigin == 1 ? r with { Height = h } : r with { Y = r.Y + r.Height - h, Height = h };
        }
    }
}
