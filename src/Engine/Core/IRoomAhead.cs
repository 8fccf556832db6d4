namespace Engine.Core;

/// <summary>
/// A component that makes room for its play when it first starts (a particle system's list), and can make the
/// same room when a pool builds its copy ahead: kept where its next start looks for room, so that a take in
/// play finds it instead of allocating.
/// </summary>
internal interface IRoomAhead
{
    void MakeRoomAhead();
}
