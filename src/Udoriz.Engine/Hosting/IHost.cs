namespace Udoriz.Engine;

/// <summary>What the world needs to know of the loop that runs it.</summary>
public interface IHost
{
    bool HasWindow { get; }
}
