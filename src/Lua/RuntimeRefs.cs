namespace Lua;

/// <summary>Registry references of the runtime's helpers in one state.</summary>
internal sealed record RuntimeRefs(
    int Marker,
    int Traceback,
    int Wrap0,
    int Wrap1,
    int InstanceMetatable,
    int StaticMetatable,
    int Lookup,
    int Assign,
    int SetField,
    int Tick,
    int LateTick,
    int WaitingCount,
    int ObjectCache,
    int CollectCallable,
    int PendingClassMetatable);
