/*
 * Stands in for the Android runtime, so that code calling native classes can run and be checked on
 * the desktop. GetClass looks a class up by name, the class hands out objects from its static
 * fields, and calls on those objects end in FakeAndroidObject.Invoke, which records the call and
 * then runs the answer set for that method. A test therefore has to register classes, fields and
 * answers before the code under test asks for them, because an unknown name throws.
 */
using Platform.Android;
using Quenzar;

namespace Game.Tests.Channel;

/// <summary>One call that reached the Android side.</summary>
internal sealed record AndroidCall(string Method, object?[] Args);

/// <summary>
/// The Android side for tests: classes by name, each object answering from a table of method names and
/// failing on any name it does not know, and recording what it was asked.
/// </summary>
internal sealed class FakeAndroidSide : IAndroidSide
{
    private readonly Dictionary<string, FakeAndroidClass> classes = new(StringComparer.Ordinal);

    /// <summary>A side whose native helper answers "init" and nothing else yet.</summary>
    public FakeAndroidSide()
    {
        // The cast picks the overload that takes a result. A bare null would bind to the Func
        // overload, store a null delegate and fail when "init" is called.
        Helper = new FakeAndroidObject().Answer(AndroidChannelCBApi.InitMethodName, (object?)null);
        HelperClass = AddClass(AndroidChannelCBApi.HelperClassName);
        HelperClass.StaticFields[AndroidChannelCBApi.InstanceFieldName] = Helper;
    }

    public FakeAndroidClass HelperClass { get; }

    public FakeAndroidObject Helper { get; }

    public FakeAndroidObject Activity { get; } = new();

    public List<string> ClassRequests { get; } = [];

    /// <summary>
    /// Adding a name a second time replaces the earlier class, along with its fields and answers.
    /// </summary>
    public FakeAndroidClass AddClass(string className) => classes[className] = new FakeAndroidClass(className);

    public IAndroidClass GetClass(string className)
    {
        // Recorded before the lookup, so a request for an unknown class is listed even though it
        // throws.
        ClassRequests.Add(className);
        return classes.TryGetValue(className, out var found) ? found : throw new InvalidOperationException("No Android class " + className);
    }

    public IAndroidObject GetCurrentActivity() => Activity;
}

internal sealed class FakeAndroidClass(string className) : IAndroidClass
{
    public string ClassName { get; } = className;

    public Dictionary<string, FakeAndroidObject> StaticFields { get; } = new(StringComparer.Ordinal);

    public List<string> FieldReads { get; } = [];

    /// <summary>
    /// Receives the static calls made on the class. Answers for static methods are set here, and
    /// the calls are read back from here.
    /// </summary>
    public FakeAndroidObject Statics { get; } = new();

    public int ReleaseCount { get; private set; }

    public IAndroidObject GetStaticObject(string fieldName)
    {
        FieldReads.Add(fieldName);
        return StaticFields.TryGetValue(fieldName, out var found) ? found : throw new InvalidOperationException("No static field " + fieldName);
    }

    public void CallStatic(string method, params object?[] args) => Statics.Call(method, args);

    public T CallStatic<T>(string method, params object?[] args) => Statics.Call<T>(method, args);

    public void Dispose() => ReleaseCount++;
}

internal sealed class FakeAndroidObject : IAndroidObject
{
    private readonly Dictionary<string, Func<object?[], object?>> answers = new(StringComparer.Ordinal);
    private readonly List<AndroidCall> calls = [];

    /// <summary>
    /// Returns a copy made under the lock, so a test can walk the list while another thread is
    /// still adding calls.
    /// </summary>
    public IReadOnlyList<AndroidCall> Calls
    {
        get
        {
            lock (calls)
            {
                return calls.ToList();
            }
        }
    }

    public int ReleaseCount { get; private set; }

    public FakeAndroidObject Answer(string method, object? result) => Answer(method, _ => result);

    /// <summary>
    /// Setting a method again replaces its answer. Returning the object itself allows answers to be
    /// chained.
    /// </summary>
    public FakeAndroidObject Answer(string method, Func<object?[], object?> answer)
    {
        answers[method] = answer;
        return this;
    }

    public IEnumerable<AndroidCall> CallsOf(string method) => Calls.Where(c => c.Method == method);

    public void Call(string method, params object?[] args) => Invoke(method, args);

    /// <summary>
    /// The cast needs the answer's exact type: with T as int, a boxed long throws, and so does
    /// null.
    /// </summary>
    public T Call<T>(string method, params object?[] args) => (T)Invoke(method, args)!;

    public void CallStatic(string method, params object?[] args) => Invoke(method, args);

    public T CallStatic<T>(string method, params object?[] args) => (T)Invoke(method, args)!;

    /// <summary>
    /// Only counts, so a test can tell a missing release from a double one; the object keeps
    /// answering afterwards.
    /// </summary>
    public void Dispose() => ReleaseCount++;

    private object? Invoke(string method, object?[] args)
    {
        lock (calls)
        {
            calls.Add(new AndroidCall(method, args));
        }

        // The call is already recorded when an unknown method throws. The answer runs outside the
        // lock, so a slow one does not hold up calls or readers on other threads.
        return answers.TryGetValue(method, out var answer) ? answer(args) : throw new InvalidOperationException("No Android method " + method);
    }
}
