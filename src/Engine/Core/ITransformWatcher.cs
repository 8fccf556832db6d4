namespace Engine.Core;

/// <summary>
/// Hears when a watched transform's <see cref="Transform.HasChanged"/> flag goes up, so that whoever mirrors
/// poses elsewhere handles only what moved instead of looking at every transform.
/// </summary>
internal interface ITransformWatcher
{
    void OnTransformChanged(Transform transform);
}
