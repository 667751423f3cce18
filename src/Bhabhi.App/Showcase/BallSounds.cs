using Bhabhi.Engine;

namespace Bhabhi.App.Showcase;

/// <summary>Plays a bounce when the ball lands hard enough, louder for a harder landing.</summary>
internal sealed class BallSounds : Component
{
    public AudioSource? Speaker { get; set; }
    public AudioClip? Bounce { get; set; }

    protected override void OnContactBegin(Contact2D contact)
    {
        float speed = contact.RelativeVelocity.Length();
        if (speed > 1.5f) Speaker?.PlayOneShot(Bounce, Math.Clamp(speed / 8f, 0.2f, 1f));
    }
}
