using Velkars.Engine.Core;

namespace Velkars.Bots;

/// <summary>
/// The bot controller on a bot's object; a vehicle tests its presence to know that it is a bot. Only the
/// fields and hooks the vehicle needs are here; the bots' own work fills in their behaviour.
/// </summary>
public class AritifitialInteligence : Behaviour
{
    /// <summary>The bot's display name (the killed name of an offline kill reward).</summary>
    public string NAME = "bot";
    public int _team;
    public Action? onDeath;
    public bool isDead;

    /// <summary>Set-up called once after the bot is created and before it is placed.</summary>
    public virtual void Initialize() { }

    public virtual void OnDeath()
    {
        isDead = true;
        onDeath?.Invoke();
    }
}
