// Game tests boot the game's statics (the store, the dialog flag, the sound singleton), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
