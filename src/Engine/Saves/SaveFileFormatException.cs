namespace Engine.Saves;

/// <summary>A save stream that is not exactly the record we expect: damaged, cut short, of another class or shape.</summary>
public sealed class SaveFileFormatException : Exception
{
    public SaveFileFormatException(string message)
        : base(message)
    {
    }

    public SaveFileFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
