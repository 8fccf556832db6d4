dotnet test -c Release tests/Game.Tests --filter "FullyQualifiedName~SteadyFrameTests.A_steady_frame_allocates" 2>&1 | grep -E "Passed!|Failed!|Collection:" | cut -c1-200
