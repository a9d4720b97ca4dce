// Each test's runtime context flows with it, so test classes run side by side; the few that share process
// state are in the "Process state" collection.
