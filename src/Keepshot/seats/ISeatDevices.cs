namespace Keepshot;

/// <summary>Says which device steers each seat right now (seats count from 1).</summary>
public interface ISeatDevices
{
    SeatDevice For(int seat);
}
