using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// A carousel: before its first frame it builds one hidden copy of each template and shows the
/// first; the next and previous buttons step through the copies, wrapping at both ends. The
/// copies stand at the world origin, at the top level, so hiding the carousel leaves them alone.
/// </summary>
// The scenes know the carousel by this lower-case name.
#pragma warning disable CS8981
public sealed class selecao : ScriptComponent
#pragma warning restore CS8981
{
    public List<Template> _myTemplates = new();
    private readonly List<SceneObject> _myObjects = new();
    private int _currentIndex;
    public UiButton? _nextButton;
    public UiButton? _previousButton;
    private SceneObject? _nextObject;
    private SceneObject? _previousObject;

    protected override void OnEnable()
    {
        _nextButton!.OnClick.AddListener(Next);
        _previousButton!.OnClick.AddListener(Previous);
    }

    // Without this, every re-activation would add the listeners again and one click would step several times.
    protected override void OnDisable()
    {
        _nextButton?.OnClick.RemoveListener(Next);
        _previousButton?.OnClick.RemoveListener(Previous);
    }

    protected override void Start()
    {
        if (_myTemplates.Count < 2) return;
        foreach (Template template in _myTemplates)
        {
            SceneObject copy = Instantiate(template, Transform.Position, Transform.Rotation);
            copy.Transform.Position = Vector3.Zero;
            copy.SetActive(false);
            _myObjects.Add(copy);
        }
        _nextObject = _myObjects[_currentIndex];
        _previousObject = _nextObject;
        _nextObject.SetActive(true);
    }

    private void Next()
    {
        if (_myObjects.Count == 0) return;
        _currentIndex = _currentIndex >= _myObjects.Count - 1 ? 0 : _currentIndex + 1;
        Select();
    }

    private void Previous()
    {
        if (_myObjects.Count == 0) return;
        _currentIndex = _currentIndex <= 0 ? _myObjects.Count - 1 : _currentIndex - 1;
        Select();
    }

    private void Select()
    {
        _previousObject = _nextObject;
        _nextObject = _myObjects[_currentIndex];
        _previousObject!.SetActive(false);
        _nextObject.SetActive(true);
    }
}
