/*
 * Names the three network states that code can tell apart; NotReachable is the default value.
 */
namespace Ombrelix.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
