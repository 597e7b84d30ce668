namespace RescueStation.Game;

/// <summary>The game's process-wide state in one place, so a test or a scenario script can start as a fresh process would.</summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        CrossSceneValues.Reset();
        SoundManager.ResetStatics();
        AdManager.ResetStatics();
        BigBanner.ResetStatics();
        AdCaller.instance = null;
        RewardedVideoAdCaller.callBackAdmob = null;
        CorridorManager.instance = null;
        TableTennisManager.instance = null;
        UpstairManager.instance = null;
        ControlRoom.instance = null;
        HelicopterManager.instance = null;
        WashroomManager.instance = null;
        RemoteControll.instance = null;
        Washing.instance = null;
        ParentalGate.ResetStatics();
    }
}
