namespace Keepshot;

/// <summary>A local stand-in for an online service that finishes its work between frames, on the game thread.</summary>
public interface ILocalService
{
    /// <summary>Called by the host once per frame, before the frame, with the real seconds since the last call.</summary>
    void Update(float realSeconds);
}
