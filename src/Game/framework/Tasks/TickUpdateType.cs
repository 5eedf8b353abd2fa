/*
 * Picks the TickUpdateMgr phase; a default value of 0 matches none and throws.
 */
namespace Quenzar;

public enum TickUpdateType
{
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 3,
}
