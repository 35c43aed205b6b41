#!/bin/sh
# Rewrites every project's NuGet lock files (packages.lock.json, and packages.native.lock.json for the native
# publish) after a package was added, removed or given another version in Directory.Packages.props, or after a
# merge left them in conflict. Commit what it changes; CI restores in locked mode and fails on a stale lock file.
set -eu
cd "$(dirname "$0")/.."
env -u CI dotnet restore StarTrace.sln --force-evaluate -p:RestoreLockedMode=false
env -u CI dotnet restore src/StarTrace.Desktop/StarTrace.Desktop.csproj --force-evaluate -p:RestoreLockedMode=false \
  -r linux-x64 -p:PublishAot=true
