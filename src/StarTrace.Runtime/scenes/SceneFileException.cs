namespace StarTrace.Runtime.Scenes;

/// <summary>A scene or template file that cannot be used: the message names the file, the object path and the name at fault.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string message, Exception? inner = null) : base(message, inner) { }
}
