using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// A player vehicle with parts of its own that ride a ferry with it (a train's wagons): the stop
/// boards them when the ferry sails and the ferry releases them where it lets the vehicle off.
/// While aboard the vehicle holds still. Main thread.
/// </summary>
public interface IFerryPassenger
{
    bool OnBoard { get; }
    /// <summary>Attaches the vehicle's parts to the ferry, keeping their places.</summary>
    void Board(Transform ferry);
    /// <summary>Puts the parts back where they belong off the ferry; the vehicle may drive on.</summary>
    void Release();
}
