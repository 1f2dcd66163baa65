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
    }

    private static bool IsGone(Component c) => c.SceneObject.IsDestroyed;
}
