namespace Edgewise.Engine.Content;

/// <summary>Content read ahead met a file still being read on a worker: that part is left for the load that uses it.</summary>
internal sealed class NotReadYetException(string fullPath) : Exception($"\"{fullPath}\" is still being read")
{
}
