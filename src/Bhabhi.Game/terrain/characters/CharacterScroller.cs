/*
 * Drives the carousel from one current character and the list of models around it. Build makes the
 * models and sets their unlock keys, tints and places, and must run before anything else has an
 * effect. Each frame then reads pointer and keys, and refreshes the coin total and buttons. A drag
 * moves all models through MoveAndScale, and its release, like an arrow key, picks a new current
 * character and starts SnapAndRotate, which slides it to the centre and starts its spin. Scale and
 * depth follow from the distance to the centre, so each sideways move after Build goes through
 * MoveAndScale. UnlockButton and SelectButton act on the current character only.
 */
using System.Collections;
using System.Numerics;
using Bhabhi.Engine;
using Orrin;

namespace Bhabhi.Game.Terrain;

/// <summary>
/// The character carousel: every character of the catalogue side by side, the one in the middle
/// larger, brought forward and spinning. Drag or swipe sideways to scroll; on release the nearest
/// snaps to the middle. The arrow keys step one character. Unlock spends the price once, Select
/// stores the choice and goes back to the game.
/// </summary>
public sealed class CharacterScroller : Component
{
    /// <summary>
    /// characterSpace is the distance between neighbours, and half of it is also the reach around
    /// the centre within which a model grows and comes forward.
    /// </summary>
    public float minScale = 1, maxScale = 1.5f, characterSpace = 3, moveForwardAmount = 2;
    /// <summary>
    /// Compared with raw pointer positions, so both are in the pointer's units, not the scene's.
    /// </summary>
    public float swipeThresholdX = 5, swipeThresholdY = 30;
    public float rotateSpeed = 30, snapTime = 0.3f, resetRotateSpeed = 180, scrollSpeedFactor = 0.25f;
    public Vector3 centerPoint;
    public Vector3 originalScale = Vector3.One;
    public Vector3 originalRotation = Vector3.Zero;
    public Text? totalCoins, priceText, nameText;
    public SceneObject? priceImg;
    public SceneObject? selectButon, unlockButton, lockButton;
    public Color lockColor = Color.Black;
    public List<SceneObject> listCharacter = new();
    public SceneObject? currentCharacter, lastCurrentCharacter;
    public Vector3 startPos, endPos;
    public float startTime, endTime;
    /// <summary>
    /// The first tells whether the spin in _spin is on; the second is set once a press has scrolled
    /// the carousel, so that a plain tap does not start a snap on release.
    /// </summary>
    public bool isCurrentCharacterRotating, hasMoved;

    /// <summary>The scene "Select" and "Exit" go to: the terrain game.</summary>
    public string mainScene = "Terrain";

    /// <summary>Makes one character's model (catalogue index → object with a sprite and a <see cref="Character"/>); a scene value.</summary>
    public Func<int, SceneObject>? createModel;

    /// <summary>How many characters the catalogue holds (the scene's character manager, or this when it has none).</summary>
    public int characterCount;

    /// <summary>Whether the carousel reads pointer and keys now (its screen is shown).</summary>
    public bool acceptsInput = true;

    /// <summary>Leaves the carousel instead of loading the main scene (the carousel lives inside the terrain scene).</summary>
    public Action? exit;

    private Routine? _spin;

    private static CharacterManager? Manager => CharacterManager.Instance;

    /// <summary>
    /// The manager's catalogue wins whenever it holds at least one character; otherwise
    /// characterCount is used.
    /// </summary>
    private int Count => Manager is { characters.Length: > 0 } m ? m.characters.Length : characterCount;

    public Character? Current => currentCharacter?.GetComponent<Character>();

    protected override void OnStart() => Build();

    /// <summary>Builds the carousel from the catalogue and the stored flags, centred on the stored choice.</summary>
    public void Build()
    {
        foreach (var old in listCharacter) SceneObject.Destroy(old);
        listCharacter.Clear();
        lockColor = lockColor.WithAlpha(0);
        int count = Count;
        if (count == 0 || createModel is null) return;
        // The stored index may lie outside the present catalogue, so it is clamped: 7 with five
        // characters centres index 4.
        int k = Math.Clamp(Manager?.CurrentCharacterIndex ?? 0, 0, count - 1);
        var models = new List<SceneObject>();
        // All models are made before any is set up, because a key depends on the names that come
        // earlier in the catalogue.
        for (int i = 0; i < count; i++) models.Add(createModel(i));
        var keys = Character.UnlockKeys(models.Select(m => m.GetComponent<Character>()!.characterName).ToList());
        for (int i = 0; i < count; i++)
        {
            var model = models[i];
            var c = model.GetComponent<Character>()!;
            c.characterSequenceNumber = i;
            // Set before Tint below asks IsUnlocked, which reads the stored flag under this key.
            c.unlockKey = keys[i];
            listCharacter.Add(model);
            model.Transform.SetParent(Transform, worldPositionStays: false);
            model.Transform.LocalScale = originalScale;
            model.Transform.LocalEulerAngles = originalRotation;
            // The chosen index k lands on the centre and the others spread to both sides: with
            // spacing 3 and k = 2, index 0 stands 6 to the left and index 3 stands 3 to the right.
            model.Transform.LocalPosition = centerPoint + new Vector3(characterSpace * (i - k), 0, 0);
            Tint(model, c.IsUnlocked);
        }
        currentCharacter = listCharacter[k];
        currentCharacter.Transform.LocalScale = originalScale * maxScale;
        // Forward is negative Z. This and the scale above are the values MoveAndScale gives at
        // distance 0, so the first drag starts without a jump.
        currentCharacter.Transform.LocalPosition += new Vector3(0, 0, -moveForwardAmount);
        lastCurrentCharacter = null;
        StartRotateCurrentCharacter();
        RefreshButtons(force: true);
    }

    /// <summary>An unlocked character shows its own colours; a locked one is drawn dark (the lock tint kept opaque enough to read).</summary>
    private void Tint(SceneObject model, bool unlocked)
    {
        if (model.GetComponent<SpriteRenderer>() is { } r) r.Color = unlocked ? Color.White : new Color(0.18f, 0.18f, 0.22f, 1);
    }

    /// <summary>
    /// With input off, the coin total and buttons are still kept current, since coins can change
    /// elsewhere.
    /// </summary>
    protected override void OnFrame()
    {
        if (listCharacter.Count == 0) return;
        if (acceptsInput)
        {
            PointerStep();
            KeyStep();
        }
        if (totalCoins is not null) totalCoins.Value = (CoinManager.Instance?.Coins ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        RefreshButtons(force: false);
    }

    private void PointerStep()
    {
        var input = Device.Input;
        var p = input.PointerPosition;
        if (input.GetPointerDown())
        {
            startPos = new Vector3(p, 0);
            startTime = (float)Device.Time.TimeAsDouble;
            hasMoved = false;
        }
        else if (input.GetPointer())
        {
            endPos = new Vector3(p, 0);
            endTime = (float)Device.Time.TimeAsDouble;
            float dx = MathF.Abs(startPos.X - endPos.X);
            // A mostly sideways move counts only from swipeThresholdX on. Until then the start
            // point and time stay as they are, so a slow drag adds up over several frames and its
            // speed is averaged over that time.
            if (dx >= swipeThresholdX && MathF.Abs(startPos.Y - endPos.Y) <= swipeThresholdY)
            {
                // Two pointer samples in one instant give no speed: the step waits for time to pass
                // (dividing by a zero interval sent the carousel to infinity).
                float dt = endTime - startTime;
                if (dt > 0)
                {
                    hasMoved = true;
                    if (isCurrentCharacterRotating) StopRotateCurrentCharacter(true);
                    float speed = dx / dt;
                    float direction = startPos.X - endPos.X >= 0 ? -1 : 1;
                    // The step follows the drag speed: 20 units in 0.02 s is a speed of 1000, and
                    // with factor 0.25 and a 0.02 s frame the models move 0.5.
                    var move = new Vector3(direction * (speed / 10) * scrollSpeedFactor * Device.Time.DeltaTime, 0, 0);
                    foreach (var m in listCharacter) MoveAndScale(m.Transform, move);
                    // The next stretch is measured from here; otherwise the distance already
                    // scrolled would count again.
                    startPos = endPos;
                    startTime = endTime;
                }
            }
        }
        if (input.GetPointerUp() && hasMoved)
        {
            hasMoved = false;
            lastCurrentCharacter = currentCharacter;
            currentCharacter = FindCharacterNearestToCenter();
            if (currentCharacter is not null) StartRoutine(SnapAndRotate(centerPoint.X - currentCharacter.Transform.LocalPosition.X));
        }
    }

    private void KeyStep()
    {
        var input = Device.Input;
        int step = input.GetKeyDown(Key.Right) ? 1 : input.GetKeyDown(Key.Left) ? -1 : 0;
        if (step == 0 || currentCharacter is null) return;
        int at = listCharacter.IndexOf(currentCharacter) + step;
        if (at < 0 || at >= listCharacter.Count) return;
        StepTo(at);
    }

    /// <summary>Centres the character at <paramref name="index"/> with the snap.</summary>
    public void StepTo(int index)
    {
        if (index < 0 || index >= listCharacter.Count) return;
        // The reset turns back whichever character is current, so it has to start before
        // currentCharacter changes.
        if (isCurrentCharacterRotating) StopRotateCurrentCharacter(true);
        lastCurrentCharacter = currentCharacter;
        currentCharacter = listCharacter[index];
        StartRoutine(SnapAndRotate(centerPoint.X - currentCharacter.Transform.LocalPosition.X));
    }

    private Character? _shownFor;
    private bool _shownUnlocked;

    /// <summary>
    /// Name and price are written on each call; the three buttons are switched only when forced or
    /// when the character, its unlock state or its affordability differs from what is shown.
    /// </summary>
    private void RefreshButtons(bool force)
    {
        if (Current is not { } c) return;
        if (nameText is not null) nameText.Value = c.characterName;
        bool showPrice = !c.isFree;
        priceText?.SceneObject.SetActive(showPrice);
        priceImg?.SetActive(showPrice);
        if (priceText is not null) priceText.Value = c.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool unlocked = c.IsUnlocked;
        // For a locked character the lock button's own state records whether the price was out of
        // reach, so coins earned or spent meanwhile still swap lock and unlock.
        if (!force && _shownFor == c && _shownUnlocked == unlocked && lockButton is not null && unlockButton is not null &&
            (unlocked || lockButton.ActiveSelf == (CoinManager.Instance?.Coins ?? 0) < c.price)) return;
        _shownFor = c;
        _shownUnlocked = unlocked;
        if (unlocked)
        {
            unlockButton?.SetActive(false);
            lockButton?.SetActive(false);
            selectButon?.SetActive(true);
        }
        else
        {
            selectButon?.SetActive(false);
            bool affordable = (CoinManager.Instance?.Coins ?? 0) >= c.price;
            unlockButton?.SetActive(affordable);
            lockButton?.SetActive(!affordable);
        }
    }

    /// <summary>
    /// At the centre a model has maxScale and stands moveForwardAmount forward; both fade linearly
    /// to nothing at half a spacing. With the defaults, 0.75 from the centre gives f = 0.5, so
    /// scale 1.25 and 1 forward. A spacing of 0 takes the first branch and never divides.
    /// </summary>
    public void MoveAndScale(Transform tf, Vector3 moveVector)
    {
        var p = tf.LocalPosition + moveVector;
        float d = MathF.Abs(p.X - centerPoint.X), h = characterSpace * 0.5f;
        if (d >= h)
        {
            tf.LocalScale = originalScale * minScale;
            p.Z = centerPoint.Z;
        }
        else
        {
            float f = 1 - d / h;
            tf.LocalScale = originalScale * (minScale + (maxScale - minScale) * f);
            p.Z = centerPoint.Z - moveForwardAmount * f; // towards the viewer
        }
        tf.LocalPosition = p;
    }

    public SceneObject? FindCharacterNearestToCenter()
    {
        SceneObject? best = null;
        float bestD = float.MaxValue;
        foreach (var m in listCharacter)
        {
            float d = MathF.Abs(m.Transform.LocalPosition.X - centerPoint.X);
            // The strict comparison gives a tie to the character earlier in the list.
            if (d < bestD)
            {
                bestD = d;
                best = m;
            }
        }
        return best;
    }

    public IEnumerator SnapAndRotate(float snapDistance)
    {
        float dist = MathF.Abs(snapDistance);
        if (SoundManager.Instance is { } sound) sound.PlaySound(sound.tick, false, true, 1);
        if (dist > 0)
        {
            // The slide takes about snapTime whatever the distance; a snapTime of 0 or less closes
            // it in the first frame that has time passing.
            float speed = snapTime > 0 ? dist / snapTime : float.MaxValue;
            float sign = MathF.Sign(snapDistance), moved = 0;
            while (MathF.Abs(moved) < dist)
            {
                // The last step is cut to what remains, so the slide cannot overshoot: for 0.9 in
                // 0.3 s with 0.2 s frames the steps are 0.6 and 0.3.
                float step = sign * Math.Min(speed * Device.Time.DeltaTime, dist - MathF.Abs(moved));
                foreach (var m in listCharacter) MoveAndScale(m.Transform, new Vector3(step, 0, 0));
                moved += step;
                yield return null;
            }
        }
        // A spin already running on the same character is left alone.
        if (currentCharacter != lastCurrentCharacter || !isCurrentCharacterRotating)
        {
            StopRoutine(_spin);
            StartRotateCurrentCharacter();
        }
    }

    /// <summary>
    /// Stops the earlier spin first, as _spin can hold only one routine to stop later.
    /// </summary>
    public void StartRotateCurrentCharacter()
    {
        StopRoutine(_spin);
        if (currentCharacter is null) return;
        _spin = StartRoutine(CRRotateCharacter(currentCharacter.Transform));
        isCurrentCharacterRotating = true;
    }

    public void StopRotateCurrentCharacter(bool resetRotation)
    {
        StopRoutine(_spin);
        _spin = null;
        isCurrentCharacterRotating = false;
        if (resetRotation && currentCharacter is not null) StartRoutine(CRResetCharacterRotation(currentCharacter.Transform));
    }

    /// <summary>
    /// Has no end of its own and runs until _spin is stopped. The angle wraps at 360: 350 plus 15
    /// becomes 5.
    /// </summary>
    public IEnumerator CRRotateCharacter(Transform charTf)
    {
        while (true)
        {
            var e = charTf.LocalEulerAngles;
            charTf.LocalEulerAngles = new Vector3(e.X, (e.Y + rotateSpeed * Device.Time.DeltaTime) % 360, e.Z);
            yield return null;
        }
    }

    /// <summary>Turns back to the start orientation; already there (or no reset speed), it is set at once (the time was 0 / 0).</summary>
    public IEnumerator CRResetCharacterRotation(Transform charTf)
    {
        var a = charTf.LocalEulerAngles;
        var b = originalRotation;
        // The time follows the Y angle alone: from 90 back to 0 at 180 degrees a second takes 0.5
        // s.
        float T = resetRotateSpeed > 0 ? MathF.Abs(b.Y - a.Y) / resetRotateSpeed : 0;
        if (!(T > 0) || float.IsInfinity(T))
        {
            charTf.LocalEulerAngles = b;
            yield break;
        }
        double t0 = Device.Time.TimeAsDouble;
        while (true)
        {
            // Capping at 1 makes the last step land exactly on the start orientation, however long
            // the frame was.
            float k = Math.Min(1, (float)((Device.Time.TimeAsDouble - t0) / T));
            charTf.LocalEulerAngles = Vector3.Lerp(a, b, k);
            if (k >= 1) yield break;
            yield return null;
        }
    }

    public void UnlockButton()
    {
        if (Current is not { } c || currentCharacter is null) return;
        // Unlock also returns true for a character that was already unlocked; remembering the
        // earlier state keeps the sound for a real purchase.
        bool was = c.IsUnlocked;
        if (!c.Unlock()) return;
        Tint(currentCharacter, true);
        unlockButton?.SetActive(false);
        lockButton?.SetActive(false);
        selectButon?.SetActive(true);
        if (!was && SoundManager.Instance is { } sound) sound.PlaySound(sound.unlock, false, true, 1);
    }

    public void SelectButton()
    {
        if (Current is not { } c || !c.IsUnlocked) return;
        // This is the catalogue index Build assigned, and the one it reads back to centre the
        // choice next time.
        if (Manager is { } m) m.CurrentCharacterIndex = c.characterSequenceNumber;
        Exit();
    }

    public void Exit()
    {
        if (exit is not null) exit();
        else Device.Scenes.LoadScene(mainScene);
    }
}
