// Each test builds its own scene, and a scene holds its own game (singletons, saved settings, event tables): the
// tests run side by side. Those that share something of the process say so in a named collection.
