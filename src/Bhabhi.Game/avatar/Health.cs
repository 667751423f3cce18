using Bhabhi.Engine;
using Bhabhi.Game.Table;
using Bhabhi.Network;
using Cardgame;

namespace Bhabhi.Game.Avatar;

/// <summary>
/// An avatar's health bar and its life: hits lower it on every device in the room's order; the
/// hit that empties it kills the avatar once, which its owner's device announces ("death") and
/// counts down to its return ("Revive"); the device that shot it sends the two kill lines.
/// </summary>
public sealed class Health : NetworkComponent
{
    public const string KilledByText = "You Got Killed by : ", KilledText = "You Killed : ";
    public static readonly Color KilledByColour = new(0.95f, 0.25f, 0.25f), KilledColour = new(0.3f, 0.9f, 0.35f);

    public float health = 1f;

    /// <summary>The bar; its fill is the shown health.</summary>
    public Image? fillImage;

    public Rigidbody2D? rb;
    public SpriteRenderer? sr;
    public BoxCollider2D? collider;

    /// <summary>The avatar's name plate and bar, hidden while it is dead.</summary>
    public SceneObject? playerCanvas;

    public CowBoy? playerScript;

    /// <summary>Whether the avatar is dead ("death" came and "Revive" not yet).</summary>
    public bool IsDead { get; private set; }

    /// <summary>The bar's fill, 0..1 (the health itself when no bar is set).</summary>
    private float Fill
    {
        get => fillImage?.FillAmount ?? health;
        set
        {
            if (fillImage is not null) fillImage.FillAmount = value;
            else health = value;
        }
    }

    [TableMessage(Sender = MessageSender.AnyMember)]
    public void HealthUpdate(float damage)
    {
        if (!float.IsFinite(damage) || damage <= 0 || damage > 1)
        {
            Log.Warn($"A hit of {damage} on {playerScript?.DisplayedName} was ignored: a hit takes more than 0 and at most 1.");
            return;
        }
        bool wasAlive = health > 0;
        Fill = Math.Clamp(Fill - damage, 0, 1);
        health = Fill;
        if (!wasAlive || health > 0) return;

        // The emptying hit comes once per life, in the same order on every device, and every device
        // derives the kill lines from it: the victim reads who shot it, the shooter whom it shot.
        int shooter = Net.Client.RunningMessageSender;
        if (View?.Owner is { } victim)
        {
            if (victim.IsLocal && Net.PlayerList.FirstOrDefault(p => p.ActorNumber == shooter) is { } killer) YouGotKilledBy(killer.NickName);
            else if (shooter == Net.LocalPlayer.ActorNumber) YouKilled(victim.NickName);
        }
        if (View?.IsMine == true)
        {
            GameManager.instance?.EnableRespawn();
            if (playerScript is not null) playerScript.DisableInputs = true;
            View.Rpc(nameof(death), MessageTarget.AllKeptViaServer);
        }
    }

    [TableMessage(Sender = MessageSender.Owner)]
    public void death()
    {
        IsDead = true;
        health = 0;
        Fill = 0;
        if (rb is not null)
        {
            rb.GravityScale = 0;
            rb.Velocity = System.Numerics.Vector2.Zero;
        }
        if (collider is not null) collider.Enabled = false;
        if (sr is not null) sr.Enabled = false;
        playerCanvas?.SetActive(false);
    }

    [TableMessage(Sender = MessageSender.Owner)]
    public void Revive()
    {
        IsDead = false;
        if (rb is not null) rb.GravityScale = 1;
        if (collider is not null) collider.Enabled = true;
        if (sr is not null) sr.Enabled = true;
        playerCanvas?.SetActive(true);
        Fill = 1;
        health = 1;
        GetComponent<AvatarStream>()?.Teleported();
    }

    public void EnableInputs()
    {
        if (playerScript is not null) playerScript.DisableInputs = false;
    }

    /// <summary>The victim's kill line (derived from the killing hit, never sent).</summary>
    public void YouGotKilledBy(string name) => GameManager.instance?.ShowKillLine(KilledByText + name, KilledByColour);

    /// <summary>The shooter's kill line (derived from the killing hit, never sent).</summary>
    public void YouKilled(string name) => GameManager.instance?.ShowKillLine(KilledText + name, KilledColour);
}
