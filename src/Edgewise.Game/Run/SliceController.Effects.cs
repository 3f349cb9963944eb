using Edgewise.Engine.Content;
using Edgewise.Engine.Rendering;

namespace Edgewise.Game.Run;

/// <summary>The cutting effects: one live copy per effect template, riding under the knife.</summary>
public sealed partial class SliceController
{
    /// <summary>Live cutting effects by the name of their template (its path under content/).</summary>
    public Dictionary<string, ParticleEffect> cuttingParticles = new(StringComparer.Ordinal);

    // Copies made while the level loads, one per template; the first cut with a template hands its copy
    // over to cuttingParticles, so nothing is built mid-run.
    private Dictionary<string, ParticleEffect> _prepared = new(StringComparer.Ordinal);
    private readonly List<ParticleEffect> _stopping = new();

    public static string EffectKey(SlicedObject o) => o.sliceVisualiser.particles.Path;

    private void PrepareEffects()
    {
        _prepared = new Dictionary<string, ParticleEffect>(StringComparer.Ordinal);
        var anchor = slicer.particleSpawnerAnchor;
        for (int i = 0; i < cuttedObjects.Count; i++)
        {
            var template = cuttedObjects[i].sliceVisualiser.particles;
            if (_prepared.ContainsKey(template.Path)) continue;
            var copy = template.Instantiate(anchor);
            copy.Transform.Position = anchor.Position;
            var effect = copy.GetComponentInChildren<ParticleEffect>(true)
                ?? throw new InvalidOperationException($"cutting effect template \"{template.Path}\" has no ParticleEffect");
            effect.Stop(clear: true);
            _prepared[template.Path] = effect;
        }
        cuttingParticles = new Dictionary<string, ParticleEffect>(_prepared.Count, StringComparer.Ordinal);
        _stopping.Capacity = Math.Max(_stopping.Capacity, _prepared.Count);
    }

    /// <summary>Starts the cutting effect of <paramref name="o"/>'s template, unless the knife stands still.</summary>
    private void OnStartSlice(SlicedObject o)
    {
        if (slicer.GetCurrentSpeed() == 0f) return;
        var key = EffectKey(o);
        if (cuttingParticles.TryGetValue(key, out var live))
        {
            live.Play();
            return;
        }
        var effect = _prepared.TryGetValue(key, out var made) ? made : Make(o.sliceVisualiser.particles);
        cuttingParticles[key] = effect;
        effect.Play();
    }

    // Only an object that joined after the level started (none do today) can need a copy made now.
    private ParticleEffect Make(Template template)
    {
        var anchor = slicer.particleSpawnerAnchor;
        var copy = template.Instantiate(anchor);
        copy.Transform.Position = anchor.Position;
        var effect = copy.GetComponentInChildren<ParticleEffect>(true)
            ?? throw new InvalidOperationException($"cutting effect template \"{template.Path}\" has no ParticleEffect");
        _prepared[template.Path] = effect;
        return effect;
    }

    private void OnEndSlice(SlicedObject o)
    {
        if (cuttingParticles.TryGetValue(EffectKey(o), out var effect)) effect.Stop();
    }

    /// <summary>The knife started moving: the effects of the objects still being cut play again.</summary>
    public void OnStartMove()
    {
        for (int i = 0; i < currentCuttedObjects.Count; i++)
        {
            if (!cuttingParticles.TryGetValue(EffectKey(currentCuttedObjects[i]), out var effect)) continue;
            if (!effect.IsEmitting) effect.Play();
        }
    }

    /// <summary>The knife stopped: every cutting effect stops.</summary>
    public void OnEndMove()
    {
        _stopping.Clear();
        // Through the pairs: the first read of .Values makes the dictionary's value view, in play.
        foreach (var pair in cuttingParticles) _stopping.Add(pair.Value);
        for (int i = 0; i < _stopping.Count; i++) _stopping[i].Stop();
        _stopping.Clear();
    }
}
