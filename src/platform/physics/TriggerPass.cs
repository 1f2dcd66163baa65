namespace CityDrive.Platform;

/// <summary>
/// What every trigger volume's update in a step shares: the grid, scratch lists, where the hooks
/// go, and <see cref="BodiesVersion"/>, which changes whenever a rigid body is made or removed.
/// </summary>
internal readonly record struct TriggerPass(
    ColliderGrid Grid, List<Collider> Candidates, List<int> Cells, PhysicsEvents Events, int BodiesVersion, TaggedMovers Tagged);
