namespace Edgewise.Engine.Content;

/// <summary>
/// Called once a loaded record or component has every field and reference in place, before anything wakes.
/// Throw <see cref="ContentProblem"/> to reject values that do not fit together.
/// </summary>
public interface IContentLoaded
{
    void OnContentLoaded();
}
