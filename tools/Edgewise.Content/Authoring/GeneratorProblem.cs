namespace Edgewise.Content.Authoring;

/// <summary>A skeleton or model the builder cannot use; the message is one line naming the model and what is missing.</summary>
public sealed class GeneratorProblem : Exception
{
    public GeneratorProblem(string message) : base(message) { }
}
