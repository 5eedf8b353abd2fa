/*
 * Routes typed publish and subscribe calls into one shared QuibEventController. The public
 * overloads fix only the delegate type; adding goes through Add or AddAndMakeRemove, and
 * triggering through Trigger. TriggerEvent packs its arguments into a small lambda, which Trigger
 * applies to each delegate the controller yields for the id, after casting it to the expected
 * type. The controller is static state, so listeners stay registered across callers until they are
 * removed or Reset swaps the controller.
 */
using Engine;

namespace LuaHost;

/// <summary>
/// A process-wide dispatcher with typed handlers of zero to four arguments, keyed by an int or enum id.
/// Lower priorities run first; a failing handler is logged and the next one runs.
/// </summary>
public static class QuibEventDispatcher
{
    /// <summary>
    /// Field initializers run before this body, so m_eventController exists by the time Reset is
    /// registered. The registration happens on first use of the class.
    /// </summary>
    static QuibEventDispatcher() => Quenzar.GlobalState.Register(typeof(QuibEventDispatcher), Quenzar.GlobalStateStage.Statics, Reset);

    /// <summary>
    /// Not readonly, because Reset replaces it. Code that needs the controller should read this
    /// field at call time and not keep a copy.
    /// </summary>
    private static QuibEventController m_eventController = new();

    /// <summary>
    /// Takes an int, unlike the other methods, so an enum id has to be cast by the caller.
    /// </summary>
    public static bool ContainsEvent(int eventType) => m_eventController.ContainsEvent(eventType);

    public static void AddEventListener(object eventType, Action handler, int priority = 0) => Add(eventType, handler, priority);

    public static void AddEventListener<T>(object eventType, Action<T> handler, int priority = 0) => Add(eventType, handler, priority);

    public static void AddEventListener<T, U>(object eventType, Action<T, U> handler, int priority = 0) => Add(eventType, handler, priority);

    public static void AddEventListener<T, U, V>(object eventType, Action<T, U, V> handler, int priority = 0) =>
        Add(eventType, handler, priority);

    public static void AddEventListener<T, U, V, W>(object eventType, Action<T, U, V, W> handler, int priority = 0) =>
        Add(eventType, handler, priority);

    /// <summary>
    /// The returned action removes the handler again. It suits lambdas, since the caller need not
    /// keep the delegate for a later RemoveEventListener.
    /// </summary>
    public static Action AddEventListenerAndMakeRemove(object eventType, Action handler, int priority = 0) =>
        AddAndMakeRemove(eventType, handler, priority);

    public static Action AddEventListenerAndMakeRemove<T>(object eventType, Action<T> handler, int priority = 0) =>
        AddAndMakeRemove(eventType, handler, priority);

    public static Action AddEventListenerAndMakeRemove<T, U>(object eventType, Action<T, U> handler, int priority = 0) =>
        AddAndMakeRemove(eventType, handler, priority);

    public static Action AddEventListenerAndMakeRemove<T, U, V>(object eventType, Action<T, U, V> handler, int priority = 0) =>
        AddAndMakeRemove(eventType, handler, priority);

    public static Action AddEventListenerAndMakeRemove<T, U, V, W>(object eventType, Action<T, U, V, W> handler, int priority = 0) =>
        AddAndMakeRemove(eventType, handler, priority);

    /// <summary>
    /// Delegates compare by target and method, so pass the delegate that was added; a second lambda
    /// with the same text is a different handler.
    /// </summary>
    public static void RemoveEventListener(object eventType, Action handler) => m_eventController.RemoveEventListener(eventType, handler);

    public static void RemoveEventListener<T>(object eventType, Action<T> handler) => m_eventController.RemoveEventListener(eventType, handler);

    public static void RemoveEventListener<T, U>(object eventType, Action<T, U> handler) =>
        m_eventController.RemoveEventListener(eventType, handler);

    public static void RemoveEventListener<T, U, V>(object eventType, Action<T, U, V> handler) =>
        m_eventController.RemoveEventListener(eventType, handler);

    public static void RemoveEventListener<T, U, V, W>(object eventType, Action<T, U, V, W> handler) =>
        m_eventController.RemoveEventListener(eventType, handler);

    public static void TriggerEvent(object eventType) =>
        Trigger<Action>(eventType, handler => handler());

    /// <summary>
    /// The static type of the argument selects the handler type. With a listener added as
    /// Action&lt;int&gt;, TriggerEvent(id, 5) matches, but TriggerEvent(id, 5L) looks for
    /// Action&lt;long&gt;, gets null from the cast and throws EventException.
    /// </summary>
    public static void TriggerEvent<T>(object eventType, T arg1) =>
        Trigger<Action<T>>(eventType, handler => handler(arg1));

    public static void TriggerEvent<T, U>(object eventType, T arg1, U arg2) =>
        Trigger<Action<T, U>>(eventType, handler => handler(arg1, arg2));

    public static void TriggerEvent<T, U, V>(object eventType, T arg1, U arg2, V arg3) =>
        Trigger<Action<T, U, V>>(eventType, handler => handler(arg1, arg2, arg3));

    public static void TriggerEvent<T, U, V, W>(object eventType, T arg1, U arg2, V arg3, W arg4) =>
        Trigger<Action<T, U, V, W>>(eventType, handler => handler(arg1, arg2, arg3, arg4));

    /// <summary>Forgets every listener (tests).</summary>
    private static void Reset() => m_eventController = new QuibEventController();

    private static void Add(object eventType, Delegate handler, int priority) =>
        m_eventController.AddEventListener(eventType, handler, priority);

    private static Action AddAndMakeRemove(object eventType, Delegate handler, int priority)
    {
        Add(eventType, handler, priority);
        // The field is read when the action runs, so after a Reset the removal goes to the new
        // controller.
        return () => m_eventController.RemoveEventListener(eventType, handler);
    }

    private static void Trigger<THandler>(object eventType, Action<THandler> call)
        where THandler : Delegate
    {
        // The foreach disposes the enumerator even when the body throws. An iterator with cleanup
        // in a finally, such as QuibEventListenerInfoManager.Walk, depends on that.
        foreach (var del in m_eventController.AllDelegatesOfEventType(eventType))
        {
            // ThrowIfNull is evaluated before SafeCall enters its try. A handler of the wrong type
            // therefore ends the whole trigger with an exception to the caller, while an exception
            // thrown inside a handler is only logged.
            SafeCall(ThrowIfNull(eventType, del as THandler), call);
        }
    }

    private static void SafeCall<THandler>(THandler handler, Action<THandler> call)
    {
        try
        {
            call(handler);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    // The braces are part of the message text.
    private static THandler ThrowIfNull<THandler>(object eventType, THandler? handler)
    {
        _ = eventType;
        return handler ?? throw new EventException("TriggerEvent {eventType} error: types of parameters are not match.");
    }
}
