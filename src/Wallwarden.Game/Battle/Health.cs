using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Net;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle.Rig;
using Wallwarden.Game.Shell.Audio;

namespace Wallwarden.Game.Battle;

/// <summary>Hit points of a unit or a wall. Every hit goes through <see cref="Damage"/>.</summary>
public sealed class Health : NetworkBehaviour
{
    private readonly NetCall<float> _damege;

    public Health() => _damege = ClientCall<float>((amount, _) => Apply(amount));

    public float healthamount;
    public WorldBar? slider;
    public bool isWall;
    public bool isenemyWall;
    public Text? amountTxt;
    public float MaxHealthAmount = 10f;
    public CharacterView? pm;
    public PlayerState? playerState;
    public float visibleTime = 2f;
    public Transform? positionBound;
    public CustomizeCraracter? customizeCraracter;
    public float currentTime;
    public bool isDead;

    /// <summary>Raised after each applied hit with the amount (floating numbers and flashes listen).</summary>
    private static readonly WorldLocal<Action<Health, float>?> s_damaged = new();

    public static event Action<Health, float>? Damaged { add => s_damaged.Value += value; remove => s_damaged.Value -= value; }

    protected override IEnumerator? Start()
    {
        init();
        return null;
    }

    public void init()
    {
        currentTime = 0;
        if (slider is not null)
        {
            slider.MaxValue = MaxHealthAmount;
            slider.Value = MaxHealthAmount;
        }
        healthamount = MaxHealthAmount;
        ShowAmount();
        isDead = false;
    }

    public void ChangeMaxHealth(float a)
    {
        MaxHealthAmount = a;
        init();
    }

    public float GetHealthAmount() => healthamount;

    public Transform GetPositionBond() => positionBound ?? Transform;

    public bool GetIswall() => isWall;

    public void SetCustermizeChr(CustomizeCraracter ch) => customizeCraracter = ch;

    /// <summary>The only entry for hits. Online, only the host applies it, and through the message every peer hears.</summary>
    public void Damage(float amount)
    {
        if (GameManager.instance is { isMul: true })
        {
            // A guest never applies its own copies' hits; the host's message does.
            if (GameManager.IsOnlineHost) DamegeClientRpc(amount);
            return;
        }
        Apply(amount);
    }

    /// <summary>
    /// Host to every peer, the host included: apply this hit. A hit on a unit that is not (or no
    /// longer) on the network is dropped, so both screens keep the same hit points.
    /// </summary>
    public void DamegeClientRpc(float amount)
    {
        if (!float.IsFinite(amount) || amount < 0f) return;
        if (IsSpawned) _damege.Send(amount);
    }

    private void Apply(float amount)
    {
        healthamount = Math.Clamp(healthamount - amount, 0f, MaxHealthAmount);
        if (slider is not null) slider.Value = healthamount;
        ShowAmount();
        s_damaged.Value?.Invoke(this, amount);
        if (healthamount == 0f) Dead();
        else pm?.PlayHurt();
        currentTime = visibleTime;
    }

    public void Dead()
    {
        if (isDead) return;
        isDead = true;
        pm?.SetDead();
        if (playerState is not null)
        {
            playerState.ChangeState();
            var spawn = SpawnManager.instance;
            if (spawn is not null && customizeCraracter is not null)
            {
                if (playerState.GetIsPlayer()) spawn.PlayerDied(customizeCraracter);
                else spawn.EnemyDied(customizeCraracter);
            }
            if (GameManager.instance is { isMul: true })
            {
                if (GameManager.IsOnlineHost) StartCoroutine(Destroy(2));
            }
            else
            {
                Destroy(GameObject, 2f);
            }
            return;
        }
        if (isWall)
        {
            AudioManager.instance?.play("wall");
            var gm = GameManager.instance;
            if (gm is null) return;
            // The guest sees the battle from the other side of the field.
            var guest = gm.isMul && !GameManager.IsOnlineHost;
            if (isenemyWall != guest) gm.WinBattle();
            else gm.LoseBattle();
        }
    }

    /// <summary>Online removal by the host: wait, then destroy (the despawn takes the guests' copies).</summary>
    public IEnumerator Destroy(int sec)
    {
        yield return new Engine.Routines.WaitForSeconds(sec);
        Destroy(GameObject);
    }

    protected override void Update()
    {
        if (slider is null) return;
        if (isWall)
        {
            slider.Visible = true;
            return;
        }
        // A fallen unit lies in its dead pose without an empty bar over it.
        if (currentTime <= 0f || isDead)
        {
            slider.Visible = false;
            return;
        }
        slider.Visible = true;
        currentTime = Math.Clamp(currentTime - Time.DeltaTime, 0f, visibleTime);
    }

    private void ShowAmount()
    {
        if (amountTxt is not null) amountTxt.Value = healthamount.ToString(CultureInfo.InvariantCulture);
    }
}
