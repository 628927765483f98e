namespace Twofold.Tests.Replay;

/// <summary>A game played along that idles one frame more than the real one, as a version whose game plays
/// differently would.</summary>
internal sealed class SlowerPlayAlong(IReplayPlayAlong inner) : IReplayPlayAlong
{
    public void Play(string line) => inner.Play(line);
    public int Idle(int limit) => Math.Min(limit, inner.Idle(limit) + 1);
    public void Wait(int frames) => inner.Wait(frames);
    public int Awaits => inner.Awaits;
    public void Dispose() => inner.Dispose();
}
