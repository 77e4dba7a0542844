// One test at a time: a host makes its runtime and audio engine the process's current ones, the storage
// folder is one per process, and the screens share the game state through GameSetting's static fields (the
// settings record, the picked song, the last play's results), which the tests set and read.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
