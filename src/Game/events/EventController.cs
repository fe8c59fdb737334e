using Engine;
using Game.MasterData;

namespace Game;

/// <summary>Picks and runs the turn's event. The event catalogue is not in the game yet: with empty event
/// tables no event is ever picked and every turn goes straight on.</summary>
public sealed class EventController : Component
{
    public RegularEventMaster? regularEventMaster;
    public RandomEventMaster? randomEventMaster;
    public EventBase? execEvent;

    public override void Awake()
    {
        regularEventMaster = Resources.Load<RegularEventMaster>("MasterData/RegularEventMaster");
        randomEventMaster = Resources.Load<RandomEventMaster>("MasterData/RandomEventMaster");
    }

    public RegularEvent? PickRegularEvent(int month, int week) => null;
    public RandomEvent? PickRandomEvent(int month, int week) => null;
    public bool ExecRegularEvent(int month, int week) => true;
    public bool ExecRandomEvent(int month, int week) => true;
    public bool ContinueMessage() => true;
}
