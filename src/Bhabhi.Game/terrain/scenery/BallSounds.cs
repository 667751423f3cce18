using Bhabhi.Engine;

namespace Bhabhi.Game.Terrain;

/// <summary>
/// Plays a bounce when the ball lands hard enough, louder for a harder landing, on its speaker or,
/// without one, on the sound service's effects source (so the sound switch silences it).
/// </summary>
public sealed class BallSounds : Component
{
    public AudioSource? Speaker { get; set; }
    public AudioClip? Bounce { get; set; }

    protected override void OnContactBegin(Contact2D contact)
    {
        float speed = contact.RelativeVelocity.Length();
        if (speed > 1.5f) (Speaker ?? Orrin.SoundManager.Instance?.sfxSource)?.PlayOneShot(Bounce, Math.Clamp(speed / 8f, 0.2f, 1f));
    }
}
