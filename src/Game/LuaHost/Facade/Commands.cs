namespace LuaHost;

/// <summary>A named message with a body, handed to commands and views.</summary>
public interface IMessage
{
    string Name { get; }

    object? Body { get; set; }

    string? Type { get; set; }
}

public interface ICommand
{
    void Execute(IMessage message);
}

public interface IView
{
    void OnMessage(IMessage message);
}

public interface IController
{
    void RegisterCommand(string commandName, Type commandType);

    void RegisterViewCommand(IView view, string[] commandNames);

    void ExecuteCommand(IMessage message);

    void RemoveCommand(string commandName);

    void RemoveViewCommand(IView view, string[] commandNames);

    bool HasCommand(string commandName);
}

public class Message(string name, object? body = null, string? type = null) : IMessage
{
    private readonly string m_name = name;

    public string Name => m_name;

    public object? Body { get; set; } = body;

    public string? Type { get; set; } = type;
}

/// <summary>Base of the facade's commands; a fresh instance runs each message.</summary>
public class ControllerCommand : ICommand
{
    public virtual void Execute(IMessage message)
    {
    }
}
