using System.Collections;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The creature's second form: each time its object is switched on, the inner form grows out of
/// nothing to its full size with the transformation sound, then a sound loops while it lasts;
/// <see cref="InnerObjDecrease"/> shrinks it back to nothing.
/// </summary>
public class ObjTransformController : Component
{
    public const float GrowDelay = 0.5f;
    public const float StepSeconds = 0.1f;
    public const float GrowRate = 20f;
    public const float ShrinkRate = 30f;
    public const float LoopDelay = 1f;

    public SceneObject? Innerobj;
    public float MaxObjSize = 1.5f;
    /// <summary>Item 0: the transformation sound (once); item 1: the sound that loops while transformed.</summary>
    public List<AudioClip?> TranformationSounds = new();
    public AudioSource? _as;

    // Only one of growing and shrinking runs: each stops the other first, so a shrink asked for
    // while the form still grows is not undone by the growth.
    private Routine? _grow, _shrink;

    public bool Growing => _grow is { IsRunning: true };
    public bool Shrinking => _shrink is { IsRunning: true };

    protected override void OnEnabled()
    {
        StopBoth();
        Innerobj?.SetActive(false);
        _grow = StartRoutine(TransCo());
    }

    private void StopBoth()
    {
        if (_grow is not null) StopRoutine(_grow);
        if (_shrink is not null) StopRoutine(_shrink);
        _grow = _shrink = null;
    }

    private IEnumerator TransCo()
    {
        PlaySound(0, loop: false);
        yield return Wait.Seconds(GrowDelay);
        if (Innerobj is null) yield break;
        Innerobj.Transform.LocalScale = Vector3.Zero;
        Innerobj.SetActive(true);
        while (Innerobj.Transform.LocalScale.X < MaxObjSize)
        {
            yield return Wait.Seconds(StepSeconds);
            Innerobj.Transform.LocalScale += new Vector3(GrowRate) * Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }
        Innerobj.Transform.LocalScale = new Vector3(MaxObjSize);
        yield return Wait.Seconds(LoopDelay);
        PlaySound(1, loop: true);
    }

    /// <summary>Shrinks the inner form back to nothing (it stays shown at scale 0).</summary>
    public void InnerObjDecrease()
    {
        StopBoth();
        _as?.Stop();
        PlaySound(0, loop: false);
        if (!Object.ActiveInHierarchy) return;
        _shrink = StartRoutine(DecreaseCo());
    }

    private IEnumerator DecreaseCo()
    {
        if (Innerobj is null) yield break;
        while (Innerobj.Transform.LocalScale.X > 0f)
        {
            yield return Wait.Seconds(StepSeconds);
            Innerobj.Transform.LocalScale -= new Vector3(ShrinkRate) * Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }
        Innerobj.Transform.LocalScale = Vector3.Zero;
    }

    // A list shorter than the sounds the routine plays just leaves the missing ones out.
    private void PlaySound(int index, bool loop)
    {
        if (_as is null) return;
        _as.Loop = loop;
        if (index >= TranformationSounds.Count || TranformationSounds[index] is not { } clip) return;
        _as.Clip = clip;
        _as.Play();
    }
}
