using Platform.Core;
using Platform.Storage;

// Saves the settings store of the folder in args[0] over and over until it is killed. It first prints
// "loaded N" (the round the store held), then N+1, N+2... each after that round's save has returned.
var log = new Log(toStderr: false);
var store = new SettingsStore(Path.Combine(args[0], SettingsStore.FileName), log, new Time());
int round = store.GetInt("round");
var stdout = Console.Out;
stdout.WriteLine($"loaded {round}");
stdout.Flush();
while (true)
{
    round++;
    store.SetInt("round", round);
    store.SetString("payload", Payload(round));
    store.Save();
    stdout.WriteLine(round);
    stdout.Flush();
}

static string Payload(int round) => new string((char)('a' + round % 26), 16 * 1024) + round;
