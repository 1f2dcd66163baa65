namespace CityDrive.Platform;

/// <summary>The components the engine and the desktop walk every frame, kept in creation order.</summary>
internal sealed class ComponentRegistry
{
    private bool _needsCompaction;

    public List<MeshRenderer> Renderers { get; } = new();
    public List<Camera> Cameras { get; } = new();
    public List<Light> Lights { get; } = new();
    public List<Canvas> Canvases { get; } = new();
    public List<AudioSource> AudioSources { get; } = new();

    /// <summary>The sources playing or with a one-shot sounding: the only ones a frame has to advance.</summary>
    public List<AudioSource> SoundingAudio { get; } = new();
    public List<Animator> Animators { get; } = new();
    public List<SteppedMotion> SteppedMotions { get; } = new();

    /// <summary>
    /// The renderers enabled on live objects, in no set order: a city with thousands of vehicles
    /// holds a hundred thousand renderers, most of them switched off by distance, and the frame
    /// walks only these.
    /// </summary>
    public List<MeshRenderer> ShownRenderers { get; } = new();

    /// <summary>Adds the renderer to <see cref="ShownRenderers"/> or takes it out, in constant time.</summary>
    public void SetShown(MeshRenderer renderer, bool shown)
    {
        if (shown == renderer.ShownSlot >= 0) return;
        if (shown)
        {
            renderer.ShownSlot = ShownRenderers.Count;
            ShownRenderers.Add(renderer);
            return;
        }
        MeshRenderer last = ShownRenderers[^1];
        ShownRenderers[renderer.ShownSlot] = last;
        last.ShownSlot = renderer.ShownSlot;
        ShownRenderers.RemoveAt(ShownRenderers.Count - 1);
        renderer.ShownSlot = -1;
    }

    public void Add(Component component)
    {
        switch (component)
        {
            case MeshRenderer r: Renderers.Add(r); break;
            case Camera c: Cameras.Add(c); break;
            case Light l: Lights.Add(l); break;
            case Canvas c: Canvases.Add(c); break;
            case AudioSource a: AudioSources.Add(a); break;
            case Animator a: Animators.Add(a); break;
            case SteppedMotion m: SteppedMotions.Add(m); break;
        }
    }

    public void MarkRemoved() => _needsCompaction = true;

    public void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        Renderers.RemoveAll(IsGone);
        Cameras.RemoveAll(IsGone);
        Lights.RemoveAll(IsGone);
        Canvases.RemoveAll(IsGone);
        AudioSources.RemoveAll(IsGone);
        SoundingAudio.RemoveAll(IsGone);
        Animators.RemoveAll(IsGone);
        SteppedMotions.RemoveAll(IsGone);
    }

    private static bool IsGone(Component c) => c.SceneObject.IsDestroyed;
}
