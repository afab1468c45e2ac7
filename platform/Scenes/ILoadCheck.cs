namespace Lanternvale.Platform.Scenes;

/// <summary>
/// A component that checks its own field values once a scene file has set them all, so bad data is a
/// load error naming file, object, component and field instead of a failure when the object starts.
/// </summary>
public interface ILoadCheck
{
    /// <summary>Null when the values are fine; otherwise the problem, with the field (and element) it is in.</summary>
    string? CheckLoaded(out string field);
}
