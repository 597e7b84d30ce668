using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// Plays nearly every sound of the station: short effects on its own play-once source (they overlap and are never cut)
/// and eight looping sources that sound until stopped. The first one to wake is kept for the rest of the process;
/// copies that later scenes carry remove themselves (calls bound to a copy reach the kept one). Every wake asks for the
/// 1440 × 720 full-screen display.
/// </summary>
public sealed class SoundManager : Component, ISceneDataCheck, IKeptOnce
{
    public bool isTesting;
    public bool showDebugLogs;
    public SoundClip? tennis;
    public SoundClip? punchingBag;
    public SoundClip? doorClose;
    public SoundClip? doorOpen;
    public SoundClip? play;
    public SoundClip? home;
    public SoundClip? grageDoorIndoor;
    public SoundClip? grageDoorOutdoor;
    public SoundClip? grageDoorCloseOutdoor;
    public SoundClip? lightSwitch;
    public SoundClip? grid;
    public SoundClip? curtain;
    public SoundClip? fridgeClose;
    public SoundClip? fridgeOpen;
    public SoundClip? flush;
    public SoundClip? fart;
    public SoundClip? lab;
    public SoundClip? lab1;
    public SoundClip? lab2;
    public SoundClip? smash;
    public SoundClip? drum;
    public SoundClip? tvRemote;
    public SoundClip? chairlift;
    public SoundClip? doorAmb;
    public SoundClip? doorHeli;
    public SoundSource? alertAlarm;
    public SoundSource? alertAlarmbell;
    public SoundSource? tredmil;
    public SoundSource? hydrant;
    public SoundSource? waterSink;
    public SoundSource? waterShower;
    public SoundSource? helicopter;
    public SoundSource? fireSplash;

    private static SoundManager? _instance;

    /// <summary>The persistent sound manager; adopts the first live one found when none has woken yet. Never creates one.</summary>
    public static SoundManager instance
    {
        get
        {
            if (!_instance.IsAlive())
            {
                var found = GameRuntime.Current.FindFirst<SoundManager>();
                if (found != null)
                {
                    _instance = found;
                    found.Runtime.MakePersistent(found.Owner);
                }
            }
            return _instance!;
        }
    }

    internal static void ResetStatics() => _instance = null;

    /// <summary>Calls a later scene's data binds to its own copy (which removes itself) go to the kept manager.</summary>
    Component? IKeptOnce.Kept => _instance;

    protected override void Awake()
    {
        if (!_instance.IsAlive())
        {
            _instance = this;
            Runtime.MakePersistent(Owner);
        }
        else if (_instance != this)
        {
            Runtime.Destroy(Owner);
        }
        Runtime.Device.Display.RequestResolution(1440, 720, true);
    }

    /// <summary>The source on the manager's own object that plays every short effect.</summary>
    private SoundSource PlayOnce => Owner.GetComponent<SoundSource>()!;

    private void Once(SoundClip? clip) => PlayOnce.PlayOneShot(clip!);

    public void PlayAlarmSound()
    {
        alertAlarm!.Play();
        alertAlarmbell!.Play();
    }

    public void StopAlarmSound()
    {
        alertAlarm!.Stop();
        alertAlarmbell!.Stop();
    }

    public void PlayTredmilSound() => tredmil!.Play();
    public void StopTredmilSound() => tredmil!.Stop();
    public void PlayHydrantSound() => hydrant!.Play();
    public void StopHydrantSound() => hydrant!.Stop();
    public void PlayTableTennisSound() => Once(tennis);
    public void PlayTvRemoteSound() => Once(tvRemote);
    public void PlaySwitchSound() => Once(lightSwitch);
    public void PlayCloseDoorSound() => Once(doorClose);
    public void PlayOpenDoorSound() => Once(doorOpen);
    public void PlayChairliftSound() => Once(chairlift);
    public void PlayClickSound() => Once(play);
    public void PlayCurtainSound() => Once(curtain);
    public void PlayDrumBeatSound() => Once(drum);
    public void PlayIndoorGarageDoorSound() => Once(grageDoorIndoor);
    public void PlayhomeSound() => Once(home);
    public void PlayBagPunchSound() => Once(punchingBag);
    public void PlaySmashSound() => Once(smash);
    public void PlayOutdoorGarageOpenSound() => Once(grageDoorOutdoor);
    public void PlayOutdoorGarageCloseSound() => Once(grageDoorCloseOutdoor);
    public void PlayDoorAmbSound() => Once(doorAmb);
    public void PlayDoorHeliSound() => Once(doorHeli);
    public void PlaygridSound() => Once(grid);
    public void PlayFridgeCloseSound() => Once(fridgeClose);
    public void PlayFridgeOpenSound() => Once(fridgeOpen);
    public void PlayFlushSound() => Once(flush);
    public void PlayFartingSound() => Once(fart);
    public void PlaylabSound() => Once(lab);
    public void Playlab1Sound() => Once(lab1);
    public void Playlab2Sound() => Once(lab2);
    public void PlaySinkWaterSound() => waterSink!.Play();
    public void StopSinkWaterSound() => waterSink!.Stop();
    public void PlayShowerWaterSound() => waterShower!.Play();
    public void StopShowerWaterSound() => waterShower!.Stop();
    public void PlayhelicopterSound() => helicopter!.Play();
    public void StophelicopterSound() => helicopter!.Stop();
    public void PlayfireRemoveSound() => fireSplash!.Play();
    public void StopfireRemoveSound() => fireSplash!.Stop();

    /// <summary>Stops the eight looping sources; short effects that are still sounding finish.</summary>
    public void StopAllSound()
    {
        tredmil!.Stop();
        alertAlarm!.Stop();
        alertAlarmbell!.Stop();
        hydrant!.Stop();
        waterSink!.Stop();
        waterShower!.Stop();
        helicopter!.Stop();
        fireSplash!.Stop();
    }

    /// <summary>The play-once source on its own object, and every clip and source field set.</summary>
    public void CheckSceneData(SceneContractContext context)
    {
        if (Owner.GetComponent<SoundSource>() is null) context.Report(Owner, null, "the sound manager's object needs its play-once SoundSource");
        foreach (var f in typeof(SoundManager).GetFields())
        {
            if ((f.FieldType == typeof(SoundClip) || f.FieldType == typeof(SoundSource)) && f.GetValue(this) is null)
                context.Report(Owner, f.Name, "every clip and source of the sound manager must be set");
        }
    }
}
