using System.Collections;
using Velmoran.Game.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.LevelObjects;

/// <summary>
/// A torch of the level: the hero lights it with the action, its light swells, and it is
/// recorded as lit in the progress under its index; on every later visit a recorded torch lights
/// itself shortly after the level starts, without being recorded again.
/// </summary>
public sealed class Torch : Behaviour
{
    /// <summary>The light's strength is authored on a scale where 9 is full; this renderer's
    /// lights saturate near 1, so the spot light gets this share of it.</summary>
    public const float LightScale = 1.1f / 9f;

    private static readonly WaitForSeconds StartDelay = new(0.5f);

    public bool isActivated;
    public float lightPower;
    [LevelField] public float maxLightPower = 9f;
    public Template? particlesFire;
    [LevelField] public int torchIndex;
    public LevelData? levelData;
    public TorchData? torchInfo;
    public bool torchChecked;
    public AudioClip? soundActivation;

    private const float RaiseDelay = 0.42f;

    private AudioSource? soundPlayer;
    private PointLight? spotLight;
    private Routine? smallDelayAfterStartHandle;
    private readonly Delay afterSettingFire;

    public Torch()
    {
        afterSettingFire = new Delay(this, () =>
        {
            GetComponent<Animator>()?.SetBool("isUp", true);
            saveTorch();
        });
    }

    protected override void Start()
    {
        soundPlayer = GetComponent<AudioSource>();
        spotLight = gameObject.FindPath("Torch_light/Spot Light")?.GetComponent<PointLight>();
        StopRoutine(smallDelayAfterStartHandle);
        smallDelayAfterStartHandle = StartRoutine(smallDelayAfterStart());
    }

    private IEnumerator smallDelayAfterStart()
    {
        // The scene's loader has read the saved progress by now.
        yield return StartDelay;
        torchChecked = checkTorch();
        if (!torchChecked) yield break;
        // Through the item, so it latches too and the action no longer offers the torch.
        if (GetComponent<Common_item>() is { } item) item.activateItem(false);
        else activateItem();
    }

    /// <summary>Whether the current level's records hold this torch as lit.</summary>
    public bool checkTorch()
    {
        levelData = CurrentLevelData();
        if (levelData == null) return false;
        torchInfo = FindTorch(levelData.torchInfo);
        return torchInfo != null && torchInfo.torchStatus;
    }

    // Searched by hand: a search with a condition would make a closure over the torch each time.
    private static LevelData? CurrentLevelData()
    {
        var levels = GameTempData.levelData;
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].level == GameTempData.currentLevel) return levels[i];
        return null;
    }

    private TorchData? FindTorch(List<TorchData> torches)
    {
        for (int i = 0; i < torches.Count; i++)
            if (torches[i].torchIndex == torchIndex) return torches[i];
        return null;
    }

    /// <summary>Lights the torch; false when it already burns.</summary>
    public bool activateItem()
    {
        if (isActivated) return false;
        isActivated = true;
        GetComponent<Animator>()?.SetBool("isSettingFire", true);
        gameObject.FindChild("Torch_light")?.SetActive(true);
        if (particlesFire != null) scene.Spawn(particlesFire, gameObject.position, gameObject.rotation);
        soundPlayer?.PlayOneShot(soundActivation, GameTempSettings.UIEffectsLoudness);
        afterSettingFire.Start(RaiseDelay);
        return true;
    }

    /// <summary>Records the torch as lit in the progress (in memory; saving writes it).</summary>
    public void saveTorch()
    {
        if (torchChecked) return;
        var level = CurrentLevelData();
        if (level == null)
        {
            GameTempData.levelData.Add(new LevelData(GameTempData.currentLevel, new TorchData(true, torchIndex)));
            return;
        }
        if (FindTorch(level.torchInfo) == null) level.torchInfo.Add(new TorchData(true, torchIndex));
    }

    protected override void FixedUpdate()
    {
        if (!isActivated || lightPower >= maxLightPower) return;
        lightPower += 2f * Time.fixedDeltaTime;
        if (spotLight != null) spotLight.intensity = lightPower * LightScale;
    }
}
