namespace CityDrive.Content;

/// <summary>
/// The fraction of a scene's build done, counted in pieces of work known up front, for the
/// builder to yield after each. It never reaches 1 before the builder's own last yield says so.
/// </summary>
public sealed class BuildProgress
{
    private readonly int _pieces;
    private int _done;

    public BuildProgress(int pieces) => _pieces = Math.Max(1, pieces);

    /// <summary>One more piece done; the fraction done, below 1.</summary>
    public float Done()
    {
        _done = Math.Min(_done + 1, _pieces);
        return MathF.Min((float)_done / (_pieces + 1), 0.99f);
    }
}
