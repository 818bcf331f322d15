using System.Globalization;
using Velmoran.Game.Heroes;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>
/// The hero's health bar: an image whose fill shows the health fraction, sliding towards it at
/// two bars a second, with the label "HpText" reading current and maximum health.
/// </summary>
public sealed class HealthBar : Behaviour
{
    /// <summary>Fill change per second of scaled time while the bar slides.</summary>
    private const float SlideSpeed = 2f;

    public GameObject? Hero;
    public Image? healthBar;
    public Text? healthBarText;
    public float currentHealth;

    private Movement? movement;

    // The labels of every half-step of health up to the maximum, made when the maximum is first
    // met: blows and healing build no text. Any other health is written when it comes.
    private const int MostLabels = 64;
    private float labelsFor = float.NaN;
    private readonly float[] labelHealth = new float[MostLabels];
    private readonly string[] labels = new string[MostLabels];
    private int labelCount;

    protected override void Start()
    {
        healthBar = GetComponent<Image>();
        healthBarText = gameObject.FindChild("HpText")?.GetComponent<Text>();
        currentHealth = healthBar?.fillAmount ?? 0f;
    }

    /// <summary>Takes the hero's health as the bar's target and writes the label at once.</summary>
    public void updateHealthbar()
    {
        movement ??= Hero?.GetComponent<Movement>();
        var hero = movement?.hero;
        if (hero == null) return;
        currentHealth = hero.health / hero.maxHealth;
        healthBarText ??= gameObject.FindChild("HpText")?.GetComponent<Text>();
        if (healthBarText != null) healthBarText.text = LabelOf(currentHealth * hero.maxHealth, hero.maxHealth);
    }

    private string LabelOf(float health, float maxHealth)
    {
        if (maxHealth != labelsFor) MakeLabels(maxHealth);
        for (int i = 0; i < labelCount; i++)
            if (labelHealth[i] == health) return labels[i];
        return Label(health, maxHealth);
    }

    /// <summary>Each half-step's health as the bar computes it from its fraction, so a health of
    /// that step finds its label exactly.</summary>
    private void MakeLabels(float maxHealth)
    {
        labelsFor = maxHealth;
        labelCount = 0;
        for (int step = 0; step <= maxHealth * 2f && labelCount < MostLabels; step++)
        {
            float fraction = step * 0.5f / maxHealth;
            float health = fraction * maxHealth;
            labelHealth[labelCount] = health;
            labels[labelCount++] = Label(health, maxHealth);
        }
    }

    /// <summary>"2.5 / 5": each number in the general form of a single-precision float, seven
    /// significant digits at most, so 2/3 of 3 reads 2 rather than its last binary digit.</summary>
    internal static string Label(float health, float maxHealth) =>
        health.ToString("G7", CultureInfo.InvariantCulture) + " / " + maxHealth.ToString("G7", CultureInfo.InvariantCulture);

    protected override void FixedUpdate()
    {
        if (healthBar == null) return;
        float fill = healthBar.fillAmount;
        float shown = Tenth(fill), target = Tenth(currentHealth);
        if (shown > target) healthBar.fillAmount = fill - SlideSpeed * Time.fixedDeltaTime;
        else if (shown < target) healthBar.fillAmount = fill + SlideSpeed * Time.fixedDeltaTime;
    }

    /// <summary>Both sides are rounded the same way, so the bar comes to rest in the target's tenth.</summary>
    private static float Tenth(float value) => MathF.Round(value, 1, MidpointRounding.ToEven);
}
